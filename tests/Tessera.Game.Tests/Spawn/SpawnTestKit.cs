/*
 * Builds configurations and templates for the spawn tests and drives a spawn to its end, standing
 * in for the game's frame loop by calling Update until the task from Spawn completes.
 */
namespace Tessera.Game.Tests.Spawn;

internal static class SpawnTestKit
{
    public static SpawnModeConfig Mode(SpawnModeType type, int rate = 100, int[]? step = null, int fallback = -1) =>
        new() { Type = type, Rate = rate, RandomStep = step ?? [50, 50], FallbackIndex = fallback };

    public static SpawnConfig Config(params SpawnModeConfig[] modes) => new() { Modes = modes };

    /// <summary>Runs frames until the spawn completes; fails the test past the frame limit.</summary>
    public static (List<TemplateData> Result, int Frames) Run(SpawnEngine spawn, TemplateData[] templates, long score = 0, int maxFrames = 100)
    {
        var task = spawn.Spawn(templates, score);
        var frames = 0;
        while (!task.IsCompleted)
        {
            // Checked before each Update, so exactly maxFrames updates are allowed. A spawn that
            // is complete at once returns 0 frames.
            Assert.True(frames < maxFrames, $"spawn did not complete within {maxFrames} frames");
            spawn.Update();
            frames++;
        }
        // The task has completed, so Result does not block; if the spawn failed, its exception
        // surfaces here.
        return (task.Result, frames);
    }

    /// <summary>Templates with the given blocks, indexed in order.</summary>
    public static TemplateData[] Templates(params int[][] shapes) =>
        shapes.Select((b, i) => new TemplateData { Index = i, NextIndex = i, TypeIndex = i, BlockIdArray = b, Weight = 1 }).ToArray();
}
