/*
 * Checks the lifetime of component services that create themselves, of the AppRuntime hub that
 * runs start handlers and routines, and of plain Singleton classes. Component services appear when
 * Instance is first read and live under one root that outlasts scene loads. Their misuse shows up
 * in the runtime's error list, whereas Singleton failures are thrown to the caller. The nested
 * classes at the end are the subjects of the recursion and Singleton tests.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Services;

public class ServiceTests
{
    [Fact]
    public void The_first_request_creates_the_service_under_a_surviving_root_and_later_requests_reuse_it()
    {
        using var game = new GameFixture();
        AudioUtility first = AudioUtility.Instance!;
        GameObject root = GameObject.Find(ObjectNames.AutoComponents)!;
        Assert.True(root.SurvivesSceneLoad);
        Assert.Same(first.GameObject, GameObject.Find("AutoComponents/AudioUtility"));
        Assert.NotNull(first.GameObject.GetComponent<AudioSource>());

        AppRuntime hub = AppRuntime.Instance!;
        Assert.Same(root.Transform, hub.Transform.Parent);
        Assert.Equal(2, root.Transform.ChildCount);

        game.Runtime.LoadScene(GameApp.FirstScene);
        game.Step(2);
        Assert.Same(first, AudioUtility.Instance);
        Assert.False(first.IsDestroyed);
    }

    [Fact]
    public void A_service_that_reads_its_own_instance_while_being_created_raises_the_recursion_error_naming_itself_twice()
    {
        using var game = new GameFixture(scene: null);
        _ = SelfReading.Instance;
        string error = Assert.Single(game.Runtime.Errors);
        string name = typeof(SelfReading).FullName!;
        Assert.Contains("InvalidOperationException", error, StringComparison.Ordinal);
        // Splitting at the name yields one piece more than its occurrences, so two mentions give
        // three pieces.
        Assert.Equal(2, error.Split(name).Length - 1);
        Assert.Contains("recursively", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_service_attached_by_hand_fails_before_its_first_frame_but_the_hub_does_not()
    {
        using var game = new GameFixture(scene: null);
        new GameObject("ByHand").AddComponent<AudioUtility>();
        new GameObject("HubByHand").AddComponent<AppRuntime>();
        game.Step();
        // Demanding a single error also covers the hub, since a second error from it would fail
        // here.
        string error = Assert.Single(game.Runtime.Errors);
        Assert.Contains("The script AudioUtility creates itself and must not be attached to a scene object by hand.", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Quitting blocks creation, not access: the service made before the exit is still returned,
    /// while the hub, first asked for afterwards, is null.
    /// </summary>
    [Fact]
    public void After_exit_no_service_is_created_and_no_routine_starts()
    {
        using var game = new GameFixture(scene: null);
        _ = AudioUtility.Instance;
        game.Runtime.Quit();
        Assert.Null(AppRuntime.Instance);
        Assert.Null(AppRuntime.StartRoutine(Array.Empty<object>().GetEnumerator()));
        Assert.NotNull(AudioUtility.Instance);
    }

    [Fact]
    public void Start_handlers_run_once_in_subscription_order_and_late_ones_never()
    {
        using var game = new GameFixture();
        var calls = new List<string>();
        AppRuntime.Instance!.OnApplicationStart += () => calls.Add("a");
        AppRuntime.Instance.OnApplicationStart += () => calls.Add("b");
        game.Step();
        // The start event was raised during the step above, so this handler has missed it, and the
        // scene load below does not raise it again.
        AppRuntime.Instance.OnApplicationStart += () => calls.Add("late");
        game.Runtime.LoadScene(GameApp.FirstScene);
        game.Step(3);
        Assert.Equal(["a", "b"], calls);
    }

    [Fact]
    public void A_routine_started_on_the_hub_survives_scene_loads()
    {
        using var game = new GameFixture();
        int steps = 0;
        IEnumerator<object?> Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
        AppRuntime.StartRoutine(Count());
        game.Runtime.LoadScene(GameApp.FirstScene);
        game.Step(5);
        // The routine runs to its first yield as soon as it is started, then once in each of the 5
        // steps: 1 + 5 = 6.
        Assert.Equal(6, steps);
    }

    /// <summary>
    /// The counters in Plain are static and are not reset, so these exact counts hold only while no
    /// other test uses that class.
    /// </summary>
    [Fact]
    public void Singleton_makes_one_object_for_all_threads_and_a_new_one_after_dispose()
    {
        using var game = new GameFixture(scene: null);
        var seen = new Plain[16];
        Parallel.For(0, seen.Length, i => seen[i] = Plain.Instance);
        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Equal(1, Plain.Constructed);

        seen[0].Dispose();
        Assert.Equal(1, Plain.Disposed);
        Assert.NotSame(seen[0], Plain.Instance);
    }

    /// <summary>
    /// An implicit public constructor and an internal one are both rejected. An exception from a
    /// valid constructor reaches the caller unwrapped, and a second read throws it again.
    /// </summary>
    [Fact]
    public void Singleton_without_a_private_or_protected_parameterless_constructor_fails()
    {
        using var game = new GameFixture(scene: null);
        Assert.Equal("A private or protected constructor is missing for 'PublicCtor'.", Assert.Throws<InvalidOperationException>(() => PublicCtor.Instance).Message);
        Assert.Equal("A private or protected constructor is missing for 'InternalCtor'.", Assert.Throws<InvalidOperationException>(() => InternalCtor.Instance).Message);
        Assert.Throws<FormatException>(() => Throwing.Instance);
        Assert.Throws<FormatException>(() => Throwing.Instance);
    }

    public sealed class SelfReading : AutoComponent<SelfReading>
    {
        /// <summary>
        /// Runs while Instance is still creating this object, which makes the read recursive.
        /// </summary>
        protected internal override void Awake() => _ = Instance;
    }

    public sealed class Plain : Singleton<Plain>
    {
        public static int Constructed;
        public static int Disposed;

        private Plain()
        {
            Interlocked.Increment(ref Constructed);
            // The pause widens the window in which several threads could enter construction
            // together.
            Thread.Sleep(5);
        }

        protected override void OnDispose() => Disposed++;
    }

    public sealed class PublicCtor : Singleton<PublicCtor>;

    public sealed class InternalCtor : Singleton<InternalCtor>
    {
        internal InternalCtor()
        {
        }
    }

    public sealed class Throwing : Singleton<Throwing>
    {
        private Throwing() => throw new FormatException("broken");
    }
}
