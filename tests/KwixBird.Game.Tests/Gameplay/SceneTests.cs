/*
 * Checks that both play scenes load without errors and carry the objects, tags and pool entries
 * that the game looks up by name. Names loads a scene in its own fixture and returns its sorted
 * object names, so two scenes can be compared as plain lists.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Gameplay;

public class SceneTests
{
    private static List<string> Names(string scene)
    {
        using var game = new GameFixture(scene);
        game.Step();
        Assert.Empty(game.Runtime.Errors);
        return game.Runtime.Objects.Where(o => !o.IsDestroyed).Select(o => o.Name).Order(StringComparer.Ordinal).ToList();
    }

    [Fact]
    public void The_two_play_scenes_hold_the_same_objects_but_their_pipe_template()
    {
        List<string> ordinary = Names("scene_UNIVERSAL");
        List<string> copyright = Names("scene_UNIVERSAL_C");
        Assert.Contains("PipezOLD", ordinary);
        Assert.DoesNotContain("PipeOLD", ordinary);
        Assert.Contains("PipeOLD", copyright);
        // Duplicates count too, so a scene with one copy more of any object fails.
        Assert.Equal(ordinary.Where(n => n != "PipezOLD"), copyright.Where(n => n != "PipeOLD"));
    }

    [Theory]
    [InlineData("scene_UNIVERSAL")]
    [InlineData("scene_UNIVERSAL_C")]
    public void A_scene_carries_the_objects_tags_and_pool_entries_the_game_relies_on(string scene)
    {
        using var game = new GameFixture(scene);
        game.Step();
        Assert.Equal(Tags.Player, game.Bird.Tag);
        Assert.Contains(game.Runtime.Objects, o => o.Tag == Tags.Ground);
        string[] entries = [.. ObjectPooler.Instance!.ObjectTemplates.Select(p => p.template.Name)];
        // The order matters in this comparison. Both soda pickups are pooled, whichever one the
        // content switch offers.
        Assert.Equal(["AudioPool", "Hitmark", PipeGenerator.GetPipeTemplate(), "PowerUP", "PowerUPdoritos", "PowerUPilluminati", "PowerUPsanic", "PowerUPmtn", "PowerUPmtn_C"], entries);
        GameObject pipe = ObjectPooler.Instance.GetPooledObject(PipeGenerator.GetPipeTemplate())!;
        Assert.Equal(2, pipe.GetComponentsInChildrenList<BoxCollider2D>().Count(c => c.Tag == Tags.Obstacle));
        Assert.Single(pipe.GetComponentsInChildrenList<BoxCollider2D>(), c => c.Tag == Tags.Scores);
        Assert.Equal(60, Application.targetFrameRate);
    }
}

internal static class ComponentListing
{
    /// <summary>
    /// Includes inactive children, since colliders of a pooled object that is not in play would
    /// otherwise be missed.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
