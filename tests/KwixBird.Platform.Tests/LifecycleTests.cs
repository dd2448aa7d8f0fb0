/*
 * Fixes when components are notified and how objects are activated, nested, found and destroyed.
 * Probes log entries such as "P.Awake" to the shared Journal, and tests often clear it just before
 * the action of interest, then compare exact sequences. Changes made inside TestWorld.Start or
 * BuildDeferred are notified when the callback returns; later ones notify inside the call that
 * causes them. Step runs Start, Update and LateUpdate, with destruction at the end of the frame.
 * Probe.On lets a test act from within a notification.
 */
using System.Numerics;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// The parent is set before the probe is added because outside a build AddComponent notifies at
    /// once, and Awake would otherwise run on an object not yet in its place. A null parent leaves
    /// a root.
    /// </summary>
    private static GameObject Probed(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        go.AddComponent<Probe>();
        return go;
    }

    [Fact]
    public void A_scene_object_is_notified_in_the_documented_order_over_its_first_frames()
    {
        using var world = TestWorld.Start(() =>
        {
            GameObject parent = Probed("P");
            Probed("C", parent.Transform);
            // Asserted inside the callback: the build must not notify while it is still running.
            Assert.Empty(Journal.Entries);
        });

        // Each object gets its Awake and OnEnable together before the next one, parent first.
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], Journal.Entries);
        Journal.Clear();
        world.Step();
        // Frame steps go the other way: a whole phase runs over both objects before the next phase
        // begins, and Start comes ahead of the first Update.
        Assert.Equal(["P.Start", "C.Start", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Journal.Entries);
        Journal.Clear();
        world.Step();
        Assert.Equal(["P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void Adding_a_component_notifies_inside_the_call_on_an_active_object_and_at_first_activation_on_an_inactive_one()
    {
        // An empty build, so that what follows happens in a running world and notifies
        // immediately.
        using var world = TestWorld.Start(() => { });
        var live = new GameObject("Live");
        live.AddComponent<Probe>();
        Assert.Equal(["Live.Awake", "Live.OnEnable"], Journal.Entries);

        var dormant = new GameObject("Dormant");
        dormant.SetActive(false);
        dormant.AddComponent<Probe>();
        // Still just the two entries of Live, so the inactive object has logged nothing.
        Assert.Equal(2, Journal.Entries.Count);

        dormant.SetActive(true);
        Assert.Equal(["Dormant.Awake", "Dormant.OnEnable"], Journal.Entries.Skip(2));
        // Off and on again adds OnDisable and OnEnable but no second Awake, which a component gets
        // once.
        dormant.SetActive(false);
        dormant.SetActive(true);
        Assert.Equal(["Dormant.Awake", "Dormant.OnEnable", "Dormant.OnDisable", "Dormant.OnEnable"], Journal.Entries.Skip(2));

        // Two frames but one Start per component.
        world.Step(2);
        Assert.Equal(["Live.Start", "Dormant.Start"], Journal.Of("Start"));
    }

    [Fact]
    public void The_enabled_flag_stops_only_the_per_frame_steps()
    {
        Probe probe = null!;
        using var world = TestWorld.Start(() => probe = new GameObject("X").AddComponent<Probe>());
        int resumes = 0;
        // The coroutine belongs to the component about to be disabled, to show that it keeps
        // resuming.
        probe.StartCoroutine(EveryFrame(() => resumes++));
        world.Step();
        Journal.Clear();

        probe.Enabled = false;
        Assert.Equal(["X.OnDisable"], Journal.Entries);
        Assert.False(probe.IsActiveAndEnabled);
        world.Step(3);
        Assert.Equal(["X.OnDisable"], Journal.Entries);
        // One resume from the enabled frame plus three from the disabled ones; if disabling
        // stopped coroutines this would be 1.
        Assert.Equal(4, resumes);

        probe.Enabled = true;
        world.Step();
        // Start is absent: it ran in the first frame and is not repeated on enabling.
        Assert.Equal(["X.OnDisable", "X.OnEnable", "X.Update", "X.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void A_component_disabled_before_its_first_frame_awakes_but_starts_only_once_enabled()
    {
        Probe probe = null!;
        using var world = TestWorld.Start(() =>
        {
            probe = new GameObject("X").AddComponent<Probe>();
            // Disabled before the build returns, so Awake still comes but OnEnable and Start wait
            // for the flag.
            probe.Enabled = false;
        });
        world.Step(2);
        Assert.Equal(["X.Awake"], Journal.Entries);

        probe.Enabled = true;
        world.Step();
        Assert.Equal(["X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate"], Journal.Entries);
    }

    [Fact]
    public void A_build_wires_every_object_before_the_first_awake()
    {
        string? seen = null;
        using var world = TestWorld.Start(() =>
        {
            Probe early = new GameObject("Early").AddComponent<Probe>();
            // Set after AddComponent and still in time, because Awake is held until the build
            // returns. The handler looks up an object created further down.
            early.On = n =>
            {
                if (n == "Awake")
                {
                    seen = $"{early.Label} sees {GameObject.Find("Late")?.GetComponent<Probe>()?.Label}";
                }
            };
            // Assigned after the handler and before Awake; the handler reads it when it runs, so
            // it sees "E".
            early.Label = "E";
            new GameObject("Late").AddComponent<Probe>().Label = "L";
        });
        Assert.Equal("E sees L", seen);
        Assert.Equal(["E.Awake", "E.OnEnable", "L.Awake", "L.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void A_build_that_touches_objects_from_before_notifies_them_once_it_returns()
    {
        GameObject dormant = null!, awake = null!, leaving = null!;
        using var world = TestWorld.Start(() => { });
        // Sets up three starting points: an inactive object that has never awoken, an active one
        // without components, and one that is awake and enabled.
        world.Runtime.BuildDeferred(() =>
        {
            dormant = Probed("Dormant");
            dormant.SetActive(false);
            awake = new GameObject("Awake");
            leaving = Probed("Leaving");
        });
        Journal.Clear();

        world.Runtime.BuildDeferred(() =>
        {
            dormant.SetActive(true);
            awake.AddComponent<Probe>();
            leaving.SetActive(false);
            // Activating, adding and deactivating would each notify at once outside a build; here
            // they must stay silent.
            Assert.Empty(Journal.Entries);
        });

        // The held notifications arrive in the order of the three changes, and Leaving gets just
        // its OnDisable since it was already awake.
        Assert.Equal(["Dormant.Awake", "Dormant.OnEnable", "Awake.Awake", "Awake.OnEnable", "Leaving.OnDisable"], Journal.Entries);
        // Outside the build the same kind of change notifies inside the call again.
        leaving.SetActive(true);
        Assert.Equal("Leaving.OnEnable", Journal.Entries[^1]);
    }

    [Fact]
    public void An_object_becoming_active_is_active_with_its_children_before_any_of_them_is_notified()
    {
        var seen = new List<string>();
        using var world = TestWorld.Start(() => { });
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        var label = new GameObject("Label");
        // The label is active itself, but not in the hierarchy while its panel is off.
        label.Transform.SetParent(panel.Transform);
        label.AddComponent<Counter>();
        // Records two views from inside the panel's notifications: the child's active flag, and a
        // search that skips inactive objects by default. Both come out True only if the whole tree
        // was switched on before the first notification.
        panel.AddComponent<Probe>().On = n => seen.Add($"{n}: {label.ActiveInHierarchy} {panel.GetComponentInChildren<Counter>() is not null}");

        panel.SetActive(true);

        Assert.Equal(["Awake: True True", "OnEnable: True True"], seen);
    }

    [Fact]
    public void Activating_an_object_from_inside_another_awake_notifies_it_inside_that_call()
    {
        using var world = TestWorld.Start(() =>
        {
            GameObject b = Probed("B");
            // Switched off during the build, so that B's Awake can come only from A's handler.
            b.SetActive(false);
            GameObject a = Probed("A");
            a.GetComponent<Probe>()!.On = n =>
            {
                if (n == "Awake")
                {
                    b.SetActive(true);
                }
            };
        });
        // B's notifications sit between A's two, which shows that SetActive finished them before
        // it returned to A's handler.
        Assert.Equal(["A.Awake", "B.Awake", "B.OnEnable", "A.OnEnable"], Journal.Entries);
        world.Step();
        Assert.Equal(["B.Start", "A.Start"], Journal.Of("Start"));
    }

    /// <summary>
    /// Each case removes A from its parent while the children are being notified. A plain walk by
    /// index over [A, B, C] would then find B at index 0 and go on to C at index 1, missing B.
    /// </summary>
    [Theory]
    [InlineData("Awake")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void A_child_leaving_its_parent_during_a_notification_does_not_make_its_siblings_miss_theirs(string notification)
    {
        GameObject parent = null!;
        using var world = TestWorld.Start(() =>
        {
            parent = new GameObject("Parent");
            // For Awake the parent starts inactive, so the children are still unawoken when the
            // switch below activates it. The other two cases need children that are already awake.
            parent.SetActive(notification != "Awake");
            GameObject a = Probed("A", parent.Transform);
            a.GetComponent<Probe>()!.On = n =>
            {
                if (n == notification)
                {
                    a.Transform.SetParent(null);
                }
            };
            Probed("B", parent.Transform);
            Probed("C", parent.Transform);
        });
        // Drops the entries from the build, so that the Contains checks can match only what the
        // switch below causes.
        Journal.Clear();

        switch (notification)
        {
            case "Awake":
                parent.SetActive(true);
                break;
            case "OnDisable":
                parent.SetActive(false);
                break;
            default:
                // Destruction waits for the end of the frame, so this case needs a step where the
                // others act at once.
                GameObject.Destroy(parent);
                world.Step();
                break;
        }

        Assert.Contains($"B.{notification}", Journal.Entries);
        Assert.Contains($"C.{notification}", Journal.Entries);
        // A has left, B and C remain. After the destroy case too, the parent still answers and
        // lists both.
        Assert.Equal(2, parent.Transform.ChildCount);
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            // The remaining children must agree with the parent: active after Awake, inactive
            // after the other two cases.
            Assert.Equal(parent.ActiveInHierarchy, parent.Transform.GetChild(i).GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void Destruction_waits_for_the_end_of_the_frame_and_happens_once_however_often_it_is_asked()
    {
        GameObject parent = null!;
        using var world = TestWorld.Start(() =>
        {
            parent = Probed("Parent");
            Probed("A", parent.Transform);
            Probed("B", parent.Transform);
        });
        world.Step();
        Journal.Clear();

        // Counting upwards works because Destroy detaches nothing yet. If it did, removing A would
        // move B to index 0 and the loop would end without it.
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            GameObject child = parent.Transform.GetChild(i).GameObject;
            GameObject.Destroy(child);
            // Asking twice must still lead to a single OnDestroy.
            GameObject.Destroy(child);
        }
        // Until the frame ends the children are still attached and can still be found.
        Assert.Equal(2, parent.Transform.ChildCount);
        Assert.NotNull(GameObject.Find("Parent/A"));

        world.Step();
        Assert.Equal(0, parent.Transform.ChildCount);
        Assert.Null(GameObject.Find("A"));
        // Parent also runs its Update and LateUpdate in this frame, but the list from Events() has
        // no such entries.
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "B.OnDisable", "B.OnDestroy"], Journal.Events());

        GameObject gone = GameObject.Find("Parent")!;
        GameObject.Destroy(gone);
        world.Step();
        // Destroying an object that is already gone is ignored, with no second pair of entries;
        // adding a component to it throws.
        GameObject.Destroy(gone);
        world.Step();
        // Skips the four entries of A and B checked above.
        Assert.Equal(["Parent.OnDisable", "Parent.OnDestroy"], Journal.Events().Skip(4));
        Assert.False(GameObject.Exists(gone));
        Assert.Throws<InvalidOperationException>(() => gone.AddComponent<Probe>());
    }

    [Fact]
    public void Quitting_tells_every_awake_component_once()
    {
        // Declared without using, because the test calls Dispose itself to show that it does not
        // repeat the quit notification.
        var world = TestWorld.Start(() =>
        {
            Probed("Awake");
            GameObject sleeper = Probed("Sleeper");
            // Switched off before the build returns, so Sleeper never awakes and must not be told
            // about quitting.
            sleeper.SetActive(false);
        });
        world.Runtime.Quit();
        world.Runtime.Quit();
        Assert.Equal(["Awake.OnApplicationQuit"], Journal.Of("OnApplicationQuit"));
        Assert.True(world.Runtime.IsQuitting);
        world.Dispose();
        Assert.Single(Journal.Of("OnApplicationQuit"));
    }

    [Fact]
    public void Objects_are_found_by_name_and_path_and_components_by_type_in_children()
    {
        using var world = TestWorld.Start(() =>
        {
            var ui = new GameObject("UI");
            var panel = new GameObject("Panel");
            panel.Transform.SetParent(ui.Transform);
            // The tag tells this Label from the root of the same name created last.
            var label = new GameObject("Label") { Tag = "Score" };
            label.Transform.SetParent(panel.Transform);
            label.AddComponent<Counter>();
            var hidden = new GameObject("Hidden");
            hidden.Transform.SetParent(panel.Transform);
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
            new GameObject("Label");
        });

        GameObject ui = GameObject.Find("UI")!;
        Assert.Same(ui.Transform.GetChild(0).GetChild(0).GameObject, GameObject.Find("UI/Panel/Label"));
        // A path without a leading slash may start below a root, so both spellings reach the same
        // object.
        Assert.Same(GameObject.Find("Panel/Label"), GameObject.Find("UI/Panel/Label"));
        // Two objects match the name, and the tagged one, created first and nested, is returned.
        Assert.Equal("Score", GameObject.Find("Label")!.Tag);
        // A leading slash ties the first name to a root, and Panel is not one.
        Assert.Null(GameObject.Find("/Panel/Label"));
        Assert.NotNull(GameObject.Find("/UI"));
        // GameObject.Find passes over inactive objects, while Transform.Find, used at the end of
        // this test, does return Hidden.
        Assert.Null(GameObject.Find("Panel/Hidden"));
        Assert.Null(GameObject.Find("Ghost"));

        Assert.NotNull(ui.GetComponentInChildren<Counter>());
        Assert.Null(ui.GetComponentInChildren<Probe>());
        Assert.NotNull(ui.GetComponentInChildren<Probe>(includeInactive: true));
        // Looks on the object itself and not below it, unlike GetComponentInChildren.
        Assert.Null(ui.GetComponent<Counter>());
        Assert.Same(GameObject.Find("Label")!.GetComponent<Counter>(), GameObject.Find("UI/Panel/Label")!.GetComponent<Counter>());
        Assert.NotNull(ui.Transform.Find("Panel/Hidden"));
    }

    [Fact]
    public void Misuse_of_objects_raises_an_exception_that_names_the_object()
    {
        using var world = TestWorld.Start(() => { });
        var bird = new GameObject("Bird");
        bird.AddComponent<Rigidbody2D>();
        // A second Rigidbody2D on one object is refused, and the message must name both the object
        // and the component type.
        var again = Assert.Throws<InvalidOperationException>(() => bird.AddComponent<Rigidbody2D>());
        Assert.Contains("Bird", again.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(Rigidbody2D), again.Message, StringComparison.Ordinal);

        var wing = new GameObject("Wing");
        wing.Transform.SetParent(bird.Transform);
        // Wing has a parent, and DontDestroyOnLoad accepts roots.
        var notRoot = Assert.Throws<InvalidOperationException>(() => GameObject.DontDestroyOnLoad(wing));
        Assert.Contains("Wing", notRoot.Message, StringComparison.Ordinal);

        // Wing is already a child of Bird, so this would close a loop; the message names the
        // object being moved.
        var loop = Assert.Throws<InvalidOperationException>(() => bird.Transform.SetParent(wing.Transform));
        Assert.Contains("Bird", loop.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Awake")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("LateUpdate")]
    public void A_component_that_throws_is_reported_and_the_others_go_on(string notification)
    {
        Counter after = null!;
        using var world = TestWorld.Start(() =>
        {
            // The failing phase is chosen during the build, before Awake can run, which is what
            // makes the Awake and OnEnable cases possible. Bad is created ahead of Good, so its
            // failure comes first.
            new GameObject("Bad").AddComponent<Thrower>().FailIn = notification;
            after = new GameObject("Good").AddComponent<Counter>();
        });
        world.Step(3);

        // Three frames, three updates: the failure must not cost Good a frame in any phase.
        Assert.Equal(3, after.Updates);
        // A failing Update can be reported in each of the three frames, so equal texts are merged
        // before the check for a single error.
        string error = Assert.Single(world.Runtime.Errors.Distinct());
        Assert.Contains($"Bad/{nameof(Thrower)}.{notification}", error, StringComparison.Ordinal);
        Assert.Contains("boom", error, StringComparison.Ordinal);
        Assert.True(world.Runtime.Log.Contains(LogLevel.Error, $"{nameof(Thrower)}.{notification}"));
    }

    [Fact]
    public void A_component_that_throws_while_a_scene_loads_at_the_end_of_a_frame_does_not_stop_the_load()
    {
        // Built on the host directly because the test needs two named scenes and a load requested
        // through SceneManager.
        var host = new HeadlessHost(new HostOptions
        {
            Scenes = new Dictionary<string, Action>
            {
                ["first"] = () => { },
                ["second"] = () =>
                {
                    new GameObject("Bad").AddComponent<Thrower>().FailIn = "Awake";
                    Probed("Good");
                },
            },
            ScreenWidth = TestWorld.ScreenWidth,
            ScreenHeight = TestWorld.ScreenHeight,
        });
        using (host)
        {
            host.LoadScene("first");
            // This is a request: the running scene stays until the end of the next frame.
            SceneManager.LoadScene("second");
            host.Step();
            // The first step ends with the load, and this one gives Good the frame in which it
            // gets its Start.
            host.Step();
            Assert.Equal("second", SceneManager.ActiveSceneName);
            Assert.Equal(["Good.Awake", "Good.OnEnable", "Good.Start"], Journal.Events());
            Assert.Contains(host.Runtime.Errors, e => e.Contains("Bad/Thrower.Awake", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Transforms_compose_position_rotation_and_scale_of_their_parents_in_2d()
    {
        using var world = TestWorld.Start(() => { });
        var parent = new GameObject("Parent").Transform;
        parent.LocalPosition = new Vector3(1f, 2f, 0f);
        parent.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        parent.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new GameObject("Child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalEulerAngles = new Vector3(0f, 0f, 30f);

        // The local (1, 0) is scaled by 2 to (2, 0), turned by 90 degrees to (0, 2), then moved by
        // (1, 2) to (1, 4).
        AssertNear(new Vector3(1f, 4f, 0f), child.Position);
        Assert.Equal(120f, child.EulerAngles.Z, 3);
        Assert.Equal(new Vector3(2f, 2f, 1f), child.LossyScale);

        child.Position = new Vector3(-1f, 2f, 0f);
        // The way back: (-1, 2) minus (1, 2) is (-2, 0), turned by -90 degrees it is (0, 2), and
        // divided by the scale of 2 it is (0, 1).
        AssertNear(new Vector3(0f, 1f, 0f), child.LocalPosition);

        child.SetParent(null);
        AssertNear(new Vector3(-1f, 2f, 0f), child.Position);
        Assert.Equal(120f, child.EulerAngles.Z, 3);
        // Detaching keeps the world pose by default, so the parent's scale of 2 moves into the
        // child's own scale.
        Assert.Equal(new Vector3(2f, 2f, 1f), child.LocalScale);

        child.SetParent(parent, worldPositionStays: false);
        // With worldPositionStays false the local numbers stay and the world position changes
        // instead.
        AssertNear(new Vector3(-1f, 2f, 0f), child.LocalPosition);
        Assert.Same(parent, child.Root);

        child.LocalEulerAngles = Vector3.Zero;
        child.LocalPosition = Vector3.Zero;
        // Moves along the child's own axes in world units: its X axis points up under the turned
        // parent, so (1, 2) becomes (1, 3). Scaled by the parent it would be (1, 4).
        child.Translate(1f, 0f, 0f);
        AssertNear(new Vector3(1f, 3f, 0f), child.Position);
    }

    /// <summary>
    /// Compares by distance because rotation leaves small float errors that exact equality would
    /// reject. The drawing tests use it too.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Yields before the first tick, so starting the coroutine does not count as a resume, and it
    /// never finishes on its own.
    /// </summary>
    private static System.Collections.IEnumerator EveryFrame(Action tick)
    {
        while (true)
        {
            yield return null;
            tick();
        }
    }
}
