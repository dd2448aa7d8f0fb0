/*
 * Checks what GameObject.Instantiate carries over to a copy: field values, references inside and
 * outside the copied tree, active state, and the notifications the copy gets. PipeTemplate builds
 * a two-level template whose root holds a Wiring; the tests copy it, step the world and compare
 * copy with source. Probe components write to the shared static Journal, which is compared by
 * exact order. A Counter on the child holds a number that both copying and frames affect, so it
 * shows where a copy's state came from.
 */
using System.Numerics;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>A component with every kind of copied and uncopied field, and references in and out of its tree.</summary>
internal sealed class Wiring : Component
{
    public int Score;
    /// <summary>
    /// Private, but marked SerializeField, so the copy is expected to take it over: "pipe" arrives.
    /// </summary>
    [SerializeField] private string _title = "";
    [field: SerializeField] public float Speed { get; set; }
    /// <summary>
    /// Private and unmarked, so a copy starts from the default: the template holds 9, the copy 0.
    /// </summary>
    private int _notCopied;
    /// <summary>
    /// Public fields are copied, and the attribute takes this one out: 4 in the template, 0 in the
    /// copy.
    /// </summary>
    [NonCopied] public int Skipped;
    public int[] Values = [];

    public GameObject? Self;
    public Transform? Child;
    public Counter? ChildCounter;
    public GameObject? Outside;
    public Wiring[] Peers = [];
    public List<Transform> Path = [];

    /// <summary>
    /// Stays -1 until Awake runs; -2 means Awake ran with no ChildCounter; other values are the
    /// child's count at that moment.
    /// </summary>
    public int AwakeSawChildUpdates = -1;

    public string Title
    {
        get => _title;
        set => _title = value;
    }

    public int NotCopied
    {
        get => _notCopied;
        set => _notCopied = value;
    }

    /// <summary>
    /// Reads through the reference during Awake, so a 7 shows that the reference and the child's
    /// copied count were in place before the root was notified.
    /// </summary>
    protected internal override void Awake() => AwakeSawChildUpdates = ChildCounter?.Updates ?? -2;
}

public sealed class CopyTests
{
    private static GameObject PipeTemplate(GameObject outside)
    {
        GameObject root = GameObject.CreateTemplate("Pipe");
        root.Tag = "Obstacle";
        root.Transform.LocalPosition = new Vector3(3f, 1f, 0f);
        GameObject up = GameObject.CreateTemplate("Pipe_Up");
        // Parent first, local position second. SetParent keeps the world position by default, so a
        // child put at (0, 4, 0) beforehand would end up at local (-3, 3, 0) under a root at (3,
        // 1, 0).
        up.Transform.SetParent(root.Transform);
        up.Transform.LocalPosition = new Vector3(0f, 4f, 0f);
        Counter counter = up.AddComponent<Counter>();
        // A start other than zero tells a copied count from a fresh one; frames then add to it, 7
        // becoming 8 after one step.
        counter.Updates = 7;
        up.AddComponent<Probe>();

        Wiring w = root.AddComponent<Wiring>();
        w.Score = 3;
        w.Title = "pipe";
        w.Speed = 2.5f;
        w.NotCopied = 9;
        w.Skipped = 4;
        w.Values = [1, 2];
        // From here the fields point into the tree as object, transform, component, array element
        // and list element; Outside is the one reference that leads out and must stay as it is.
        w.Self = root;
        w.Child = up.Transform;
        w.ChildCounter = counter;
        w.Outside = outside;
        w.Peers = [w];
        w.Path = [root.Transform, up.Transform];
        root.AddComponent<Probe>();
        return root;
    }

    [Fact]
    public void A_copy_takes_the_template_values_and_points_inside_itself_where_the_template_pointed_inside()
    {
        GameObject outside = null!, template = null!;
        using var world = TestWorld.Start(() =>
        {
            outside = new GameObject("Ground");
            template = PipeTemplate(outside);
        });
        // Building a template notifies nothing, and the exact comparison after Instantiate relies
        // on that.
        Assert.DoesNotContain(Journal.Entries, e => e.StartsWith("Pipe", StringComparison.Ordinal));

        GameObject copy = GameObject.Instantiate(template);

        // No step has run, so these entries were written inside Instantiate itself, root before
        // child.
        Assert.Equal(["Pipe.Awake", "Pipe.OnEnable", "Pipe_Up.Awake", "Pipe_Up.OnEnable"], Journal.Entries);
        Assert.Equal("Pipe", copy.Name);
        Assert.Equal("Obstacle", copy.Tag);
        // The template has the same name, yet the search returns the copy.
        Assert.Same(copy, GameObject.Find("Pipe"));
        // The child's local (0, 4, 0) is added to the root's (3, 1, 0).
        Assert.Equal(new Vector3(3f, 4f + 1f, 0f), copy.Transform.GetChild(0).Position);

        Wiring w = copy.GetComponent<Wiring>()!;
        Transform child = copy.Transform.GetChild(0);
        Assert.Equal((3, "pipe", 2.5f, 0, 0), (w.Score, w.Title, w.Speed, w.NotCopied, w.Skipped));
        Assert.Equal([1, 2], w.Values);
        // The array must be duplicated, not shared, or a write through one object would show in
        // the other.
        Assert.NotSame(template.GetComponent<Wiring>()!.Values, w.Values);
        Assert.Same(copy, w.Self);
        Assert.Same(child, w.Child);
        Assert.Same(child.GameObject.GetComponent<Counter>(), w.ChildCounter);
        Assert.Equal(7, w.ChildCounter!.Updates);
        Assert.Equal(7, w.AwakeSawChildUpdates);
        Assert.Same(outside, w.Outside);
        Assert.Same(w, Assert.Single(w.Peers));
        Assert.Equal([copy.Transform, child], w.Path);
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_are_independent_of_the_template_and_of_each_other_and_start_before_their_first_frame()
    {
        GameObject template = null!;
        using var world = TestWorld.Start(() => template = PipeTemplate(new GameObject("Ground")));
        GameObject first = GameObject.Instantiate(template);
        GameObject second = GameObject.Instantiate(template);
        // Writes into the existing array and clears the existing list, so shared storage would
        // show up in the second copy and in the template.
        first.GetComponent<Wiring>()!.Values[0] = 99;
        first.GetComponent<Wiring>()!.Path.Clear();
        first.Transform.LocalPosition = Vector3.Zero;

        world.Step();

        Assert.Equal([1, 2], second.GetComponent<Wiring>()!.Values);
        Assert.Equal(2, second.GetComponent<Wiring>()!.Path.Count);
        Assert.Equal([1, 2], template.GetComponent<Wiring>()!.Values);
        Assert.Equal(new Vector3(3f, 1f, 0f), second.Transform.Position);
        // One frame takes the copied 7 to 8, while the template is not updated and keeps 7.
        Assert.Equal(8, second.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Updates);
        Assert.Equal(7, template.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Updates);
        // Sorted so that the check covers which Starts ran and how often, not their order; in
        // ordinal order '.' comes before '_'.
        Assert.Equal(["Pipe.Start", "Pipe.Start", "Pipe_Up.Start", "Pipe_Up.Start"], Journal.Of("Start").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_copy_of_an_inactive_template_is_inactive_and_awakes_when_first_activated()
    {
        GameObject template = null!;
        using var world = TestWorld.Start(() =>
        {
            template = PipeTemplate(new GameObject("Ground"));
            template.SetActive(false);
            // The disabled flag has to be copied too: it is why the count is still 7 after the
            // copy is activated and stepped.
            template.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Enabled = false;
        });
        GameObject copy = GameObject.Instantiate(template);
        Assert.False(copy.ActiveSelf);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveInHierarchy);
        world.Step();
        // Neither copying nor a whole frame may notify an inactive copy; its Awake is held back
        // until SetActive(true).
        Assert.Empty(Journal.Entries);

        copy.SetActive(true);
        Assert.Equal(["Pipe.Awake", "Pipe.OnEnable", "Pipe_Up.Awake", "Pipe_Up.OnEnable"], Journal.Entries);
        world.Step();
        Assert.Equal(7, copy.Transform.GetChild(0).GameObject.GetComponent<Counter>()!.Updates);
    }

    [Fact]
    public void A_copy_of_a_copy_points_inside_itself_and_keeps_only_copied_state()
    {
        GameObject template = null!;
        using var world = TestWorld.Start(() => template = PipeTemplate(new GameObject("Ground")));
        GameObject first = GameObject.Instantiate(template);
        // Two frames raise the first copy's child count from 7 to 9, the value the second copy
        // must take over.
        world.Step(2);
        first.GetComponent<Wiring>()!.NotCopied = 5;
        first.GetComponent<Wiring>()!.Score = 11;
        // Turns off the child alone, to show that its own active flag is copied while the root
        // stays active.
        first.Transform.GetChild(0).GameObject.SetActive(false);

        GameObject second = GameObject.Instantiate(first);

        Wiring w = second.GetComponent<Wiring>()!;
        Assert.Equal("Pipe", second.Name);
        Assert.Equal((11, 0), (w.Score, w.NotCopied));
        Assert.Same(second, w.Self);
        Assert.Same(second.Transform.GetChild(0), w.Child);
        // The reference must move on to the new tree and not stay with the object that was copied.
        Assert.NotSame(first.Transform.GetChild(0), w.Child);
        Assert.Equal(9, w.ChildCounter!.Updates);
        Assert.False(w.Child!.GameObject.ActiveSelf);
        Assert.True(second.ActiveInHierarchy);
    }

    [Fact]
    public void Copies_made_while_a_scene_is_built_are_notified_once_the_build_returns()
    {
        GameObject template = GameObject.CreateTemplate("Marker");
        template.AddComponent<Probe>();
        // Starts at -1 so that a callback that never ran cannot pass for a count of zero.
        int seenDuringBuild = -1;
        using var world = TestWorld.Start(() =>
        {
            GameObject.Instantiate(template);
            GameObject.Instantiate(template);
            seenDuringBuild = Journal.Entries.Count;
        });
        // Inside a build, Instantiate writes no notifications; they follow when the callback
        // returns, one whole copy after the other.
        Assert.Equal(0, seenDuringBuild);
        Assert.Equal(["Marker.Awake", "Marker.OnEnable", "Marker.Awake", "Marker.OnEnable"], Journal.Entries);
    }

    [Fact]
    public void A_destroyed_object_cannot_be_copied_and_a_template_cannot_be_destroyed()
    {
        GameObject template = GameObject.CreateTemplate("Ghost");
        using var world = TestWorld.Start(() => { });
        GameObject copy = GameObject.Instantiate(template);
        GameObject.Destroy(copy);
        // Destroy takes effect at the end of a frame, so the copy counts as destroyed only after
        // this step.
        world.Step();
        Assert.Contains("Ghost", Assert.Throws<InvalidOperationException>(() => GameObject.Instantiate(copy)).Message, StringComparison.Ordinal);
        Assert.Contains("Ghost", Assert.Throws<InvalidOperationException>(() => GameObject.Destroy(template)).Message, StringComparison.Ordinal);
    }
}
