namespace Tessera.Game.Rating;

/// <summary>Records that the player liked the game and opens the game's store page. Never prompts by itself.</summary>
public class RatingManager : SingletonManager<RatingManager>
{
    private Task<bool>? initTask;
    private bool initialized;

    public bool IsInitialized => initialized;

    /// <summary>The start-up task, shared by every caller.</summary>
    public Task<bool> Initialized() => initTask ??= InitImpl();

    /// <summary>The same start-up task under the name the other managers use.</summary>
    public Task<bool> Initialize() => Initialized();

    private async Task<bool> InitImpl()
    {
        await ConfigReady();
        initialized = true;
        return true;
    }

    private static Task ConfigReady() => ConfigManager.Instance?.Initialize() ?? Task.CompletedTask;

    /// <summary>Always false: the rating prompt is only opened by the player.</summary>
    public bool CanShow() => false;

    /// <summary>Stores that the player liked the game.</summary>
    public void DoRateGame() => DataManager.Instance.SetBool(DataKey.did_like_game, true);

    /// <summary>Opens the game's store page (only ever an http(s) page).</summary>
    public bool GoToRatePage()
    {
        var url = ExternalLinks.StorePageUrl();
        if (url == null)
        {
            LogUtils.LogWarning("The store address is not an http(s) page; not opened.");
            return false;
        }
        return ExternalLinks.OpenWebPage(url);
    }
}
