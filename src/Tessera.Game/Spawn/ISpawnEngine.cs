namespace Tessera.Game.Spawn;

/// <summary>Chooses the three pieces offered each time the tray is empty.</summary>
public interface ISpawnEngine
{
    /// <summary>The pieces chosen so far in the spawn under way.</summary>
    IReadOnlyList<TemplateData> SpawnedTemplateList { get; }

    /// <summary>One step of the spawn under way; called once every frame.</summary>
    void Update();

    /// <summary>
    /// Starts a spawn over the templates for a game score; the task completes, within a few frames,
    /// with three templates in random order.
    /// </summary>
    Task<List<TemplateData>> Spawn(TemplateData[] listTemplate, long score);
}
