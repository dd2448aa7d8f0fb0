using KwixBird.Game.Content;
using KwixBird.Platform;
using static KwixBird.Game.Scenes.SceneKit;

namespace KwixBird.Game.Scenes;

/// <summary>The ghost birds of a daily run of the player's own, with their names, built last so that nothing of the run changes order.</summary>
internal static class GhostInterface
{
    public const string FlockName = "GhostFlock";

    /// <summary>One slot each for the player's own best, the day's top run and the run just above the player's (<see cref="GhostRuns.OwnSlot"/>).</summary>
    public const int Slots = 3;

    /// <summary>Just under the bird, which is drawn at order 10.</summary>
    private const int Order = 9;

    public static void Build(Camera camera)
    {
        if (Replays.DailyDay is not { } day || Replays.Playing is not null || GhostRuns.Prepare(Runtime.Current, day) is not { } set)
        {
            return;
        }
        GameObject canvas = Canvas("GhostCanvas", CanvasLayer.Ghosts);
        // Apart from the player's pink bird and from each other: my best, the day's top run, the one above mine.
        Color32[] tints = [Palette.Text.Cyan, Palette.Text.Yellow, Palette.Text.Lime];
        var birds = new GhostBird[Slots];
        for (int i = 0; i < Slots; i++)
        {
            GameObject ghost = Obj($"Ghost{i}", x: Tuning.BirdX, y: Tuning.BirdStartY, active: false);
            GhostBird bird = birds[i] = ghost.AddComponent<GhostBird>();
            bird.Renderer = ghost.Sprite("bird_0", order: Order);
            GameObject name = Widget($"GhostName{i}", canvas, Placement.Centre(0f, 0f).Sized(560f, 70f), active: false);
            bird.NameLabel = name.Label(string.Empty, 38f, tints[i], align: TextAnchor.MiddleLeft).Fitted(minSize: 30f);
            bird.NameBox = name.GetComponent<RectTransform>()!;
            (bird.Camera, bird.Tint) = (camera, tints[i].ToColor());
        }
        GhostFlock flock = Obj(FlockName).AddComponent<GhostFlock>();
        (flock.Set, flock.Birds) = (set, birds);
    }
}
