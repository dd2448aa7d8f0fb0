/*
 * Checks how scenes are registered, requested and replaced, using a headless host with two scenes,
 * each a delegate that creates its objects. host.LoadScene switches at once, while
 * SceneManager.LoadScene leaves a request that is carried out at the end of the next stepped
 * frame. Probes write their callbacks to the Journal, which gives the order of teardown and
 * construction, and objects passed to DontDestroyOnLoad carry over from menu to game.
 */
using System.Collections;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class SceneTests
{
    private static HeadlessHost TwoScenes(Action menu, Action game) =>
        new(new HostOptions { Scenes = new Dictionary<string, Action> { ["menu"] = menu, ["game"] = game }, ScreenWidth = TestWorld.ScreenWidth, ScreenHeight = TestWorld.ScreenHeight });

    /// <summary>
    /// Yields before it writes, so starting it leaves no entry and each later frame it lives
    /// through adds one.
    /// </summary>
    private static IEnumerator Forever(string name)
    {
        while (true)
        {
            yield return null;
            Journal.Write($"{name}.Step");
        }
    }

    [Fact]
    public void A_requested_scene_replaces_the_loaded_one_at_the_end_of_the_frame()
    {
        Probe music = null!;
        using HeadlessHost host = TwoScenes(
            menu: () =>
            {
                new GameObject("Title").AddComponent<Probe>();
                music = new GameObject("Music").AddComponent<Probe>();
                // The child isn't marked itself; it has to survive through its parent.
                new GameObject("Track").Transform.SetParent(music.Transform);
                GameObject.DontDestroyOnLoad(music.GameObject);
            },
            game: () =>
            {
                new GameObject("Bird").AddComponent<Probe>();
                // Runs while game is being built, when the old objects must already be gone and
                // the survivors can be found by path.
                Assert.Null(GameObject.Find("Title"));
                Assert.NotNull(GameObject.Find("Music/Track"));
            });
        Assert.Null(SceneManager.ActiveSceneName);
        host.LoadScene("menu");
        Assert.Equal("menu", SceneManager.ActiveSceneName);
        host.Step();
        // Drops the callbacks of the menu's first frame, so the list below holds just the frame of
        // the request.
        Journal.Clear();

        SceneManager.LoadScene("game");
        Assert.Equal("menu", SceneManager.ActiveSceneName);
        host.Step();
        // The old scene gets its full frame and is torn down before the new one is built.
        // Bird.Start and the first Bird.Update wait for the next frame.
        Assert.Equal(
            ["Title.Update", "Music.Update", "Title.LateUpdate", "Music.LateUpdate", "Title.OnDisable", "Title.OnDestroy", "Bird.Awake", "Bird.OnEnable"],
            Journal.Entries);
        Assert.Equal("game", SceneManager.ActiveSceneName);

        Journal.Clear();
        host.Step();
        Assert.Equal(["Bird.Start", "Music.Update", "Bird.Update", "Music.LateUpdate", "Bird.LateUpdate"], Journal.Entries);
        Assert.True(GameObject.Exists(music.GameObject));
        // One Music and one Track: the switch neither loses nor doubles them.
        Assert.Equal(2, host.Runtime.Objects.Count(o => o.Name is "Music" or "Track"));
    }

    [Fact]
    public void Sequences_of_the_replaced_scene_end_and_those_of_survivors_go_on()
    {
        Probe title = null!, music = null!;
        using HeadlessHost host = TwoScenes(
            menu: () =>
            {
                title = new GameObject("Title").AddComponent<Probe>();
                music = new GameObject("Music").AddComponent<Probe>();
                GameObject.DontDestroyOnLoad(music.GameObject);
            },
            game: () => { });
        host.LoadScene("menu");
        title.StartCoroutine(Forever("Title"));
        music.StartCoroutine(Forever("Music"));
        // Both sequences step in the first of the three frames, then Title goes with its scene,
        // which gives one entry against three.
        SceneManager.LoadScene("game");
        host.Step(3);

        Assert.Equal(["Title.Step", "Music.Step", "Music.Step", "Music.Step"], Journal.Entries.Where(e => e.EndsWith(".Step", StringComparison.Ordinal)));
        Assert.Empty(host.Runtime.Errors);
    }

    [Fact]
    public void Scene_names_must_be_registered()
    {
        using HeadlessHost host = TwoScenes(() => { }, () => { });
        // The message must hold the rejected name and a registered one, so a typing mistake can be
        // seen from the text alone.
        var unknown = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("scene_UNKNOWN"));
        Assert.Contains("scene_UNKNOWN", unknown.Message, StringComparison.Ordinal);
        Assert.Contains("menu", unknown.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => host.LoadScene(""));
        var twice = Assert.Throws<InvalidOperationException>(() => host.Runtime.RegisterScene("menu", () => { }));
        Assert.Contains("menu", twice.Message, StringComparison.Ordinal);
        Assert.True(host.Runtime.HasScene("game"));
        Assert.Equal(["game", "menu"], host.Runtime.SceneNames.Order(StringComparer.Ordinal));
        // None of the rejected calls may leave a scene active.
        Assert.Null(SceneManager.ActiveSceneName);
    }
}
