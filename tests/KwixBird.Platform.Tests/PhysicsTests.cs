/*
 * Checks the 2D physics of the platform: gravity, the order of physics and updates in a frame,
 * which colliders meet, and who is told. Tests build a scene from Bird and Pipes inside
 * TestWorld.Start, step it at 60 frames per second, and read positions or the entries that Probe
 * components wrote to the shared Journal. Mover and Kicker are small helper components that change
 * a transform or a velocity from Update. Because the engine state and the Journal are class-wide,
 * each test relies on its own world being started first.
 */
using System.Numerics;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

/// <summary>Moves its object by a velocity on game time, in Update.</summary>
internal sealed class Mover : Component
{
    /// <summary>
    /// Units per second of game time; at -3 on X the object moves 0.05 to the left in a frame at 60
    /// per second.
    /// </summary>
    public Vector3 Velocity;

    protected internal override void Update() => Transform.Position += Velocity * Time.deltaTime;
}

/// <summary>Sets its body's velocity in its first Update, and notes whether a contact had come by then.</summary>
internal sealed class Kicker : Component
{
    public Vector2 Kick;
    public bool ContactBeforeUpdate;
    private bool _kicked;
    private bool _touched;

    protected internal override void Update()
    {
        if (!_kicked)
        {
            _kicked = true;
            // Copied before the velocity changes, so a contact that arrives later in the frame
            // cannot alter the answer.
            ContactBeforeUpdate = _touched;
            GameObject.GetComponent<Rigidbody2D>()!.Velocity = Kick;
        }
    }

    protected internal override void OnTriggerEnter2D(Collider2D other) => _touched = true;
}

public sealed class PhysicsTests
{
    /// <summary>
    /// Kinematic by default, so the bird keeps the given velocity and gravity leaves it alone; pass
    /// false for a falling one. The Probe records its contacts under the name Bird.
    /// </summary>
    private static Rigidbody2D Bird(Vector2 velocity, bool kinematic = true)
    {
        var bird = new GameObject("Bird") { Tag = "Player" };
        bird.AddComponent<CircleCollider2D>().Radius = 0.5f;
        Rigidbody2D body = bird.AddComponent<Rigidbody2D>();
        body.IsKinematic = kinematic;
        body.Velocity = velocity;
        bird.AddComponent<Probe>();
        return body;
    }

    /// <summary>A bodyless pair of pipes (and a score gap between them) under one parent, as the spawner makes them.</summary>
    private static GameObject Pipes(float x)
    {
        var pipes = new GameObject("Pipes");
        pipes.Transform.Position = new Vector3(x, 0f, 0f);
        // The parts touch without overlapping: the gap covers Y from -1 to 1, the upper pipe 1 to
        // 7 and the lower pipe -7 to -1. A bird of radius 0.5 flying at Y 0 therefore meets the
        // gap alone.
        foreach ((string name, string tag, float y, float height) in new[] { ("Pipe_Up", "Pipe", 4f, 6f), ("Gap", "Score", 0f, 2f), ("Pipe_Down", "Pipe", -4f, 6f) })
        {
            var part = new GameObject(name) { Tag = tag };
            // The part keeps its local values, so the position set below is relative to the parent
            // and follows it when it moves.
            part.Transform.SetParent(pipes.Transform, worldPositionStays: false);
            part.Transform.LocalPosition = new Vector3(0f, y, 0f);
            part.AddComponent<BoxCollider2D>().Size = new Vector2(1f, height);
            part.AddComponent<Probe>();
        }
        return pipes;
    }

    [Fact]
    public void Bodies_fall_with_scaled_gravity_and_kinematic_ones_keep_their_velocity()
    {
        Rigidbody2D falling = null!, floating = null!, gliding = null!;
        using var world = TestWorld.Start(() =>
        {
            falling = Bird(Vector2.Zero, kinematic: false);
            floating = Bird(new Vector2(1f, 0f), kinematic: false);
            floating.GravityScale = 0f;
            gliding = Bird(new Vector2(0f, 3f));
        });
        world.Step(60);

        // Sixty steps make one second, so the speed equals one second of gravity.
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        // The exact fall is 4.905; adding the speed before or after each move gives about 4.99 or
        // 4.82, and the range admits both.
        Assert.InRange(falling.Transform.Position.Y, -5.1f, -4.8f);
        Assert.Equal(new Vector2(1f, 0f), floating.Velocity);
        Assert.Equal(1f, floating.Transform.Position.X, 4);
        Assert.Equal(3f, gliding.Transform.Position.Y, 4);

        // Gravity now points up with equal strength. The frozen frames must leave the speed alone,
        // and the second that follows brings -9.81 back to zero.
        world.Runtime.Physics.Gravity = new Vector2(0f, 9.81f);
        Time.timeScale = 0f;
        world.Step(30);
        Assert.Equal(-9.81f, falling.Velocity.Y, 3);
        Time.timeScale = 1f;
        world.Step(60);
        Assert.Equal(0f, falling.Velocity.Y, 3);
    }

    [Theory]
    [InlineData(FrameOrder.PhysicsFirst, 0f, true)]
    [InlineData(FrameOrder.UpdatesFirst, 0.05f, false)]
    public void Updates_first_move_the_bodies_by_what_they_set_in_the_same_frame_and_see_its_contacts_next_frame(FrameOrder order, float movedInFirstFrame, bool contactBeforeUpdate)
    {
        Kicker kicker = null!;
        using var world = TestWorld.Start(() =>
        {
            Rigidbody2D body = Bird(Vector2.Zero);
            kicker = body.GameObject.AddComponent<Kicker>();
            kicker.Kick = new Vector2(3f, 0f);
            var wall = new GameObject("Wall");
            // Stands at the origin like the bird, so the two overlap before the first frame and
            // the contact is due in the first physics step.
            wall.AddComponent<BoxCollider2D>().Size = Vector2.One;
        });
        // Must be set before the first step, since the test looks at one frame.
        world.Runtime.Order = order;

        world.Step();

        // With updates first, the kick of 3 is already in force when physics runs, which gives
        // 3/60 = 0.05. With physics first, the body was moved while its velocity was still zero.
        Assert.Equal(movedInFirstFrame, kicker.Transform.Position.X, 5);
        Assert.Equal(contactBeforeUpdate, kicker.ContactBeforeUpdate);
    }

    [Fact]
    public void The_same_fixed_step_gives_the_same_flight()
    {
        // Runs a whole world of its own and disposes it before returning, so the two flights
        // compared below do not share one.
        static List<Vector3> Flight()
        {
            Rigidbody2D body = null!;
            using var world = TestWorld.Start(() => body = Bird(new Vector2(2f, 5f), kinematic: false));
            var path = new List<Vector3>();
            for (int i = 0; i < 120; i++)
            {
                // Resets the vertical speed at frames 0, 25, 50, 75 and 100, like a player's
                // flaps, so the path covers more than plain falling.
                if (i % 25 == 0)
                {
                    body.Velocity = body.Velocity with { Y = 4f };
                }
                world.Step();
                path.Add(body.Transform.Position);
            }
            return path;
        }
        // Compares the 120 positions exactly, without tolerance: the same steps must give the same
        // floats.
        Assert.Equal(Flight(), Flight());
    }

    [Fact]
    public void A_begin_of_overlap_is_told_once_to_both_objects_with_the_other_collider()
    {
        Rigidbody2D bird = null!;
        using var world = TestWorld.Start(() =>
        {
            bird = Bird(new Vector2(6f, 0f));
            // A disabled component still gets trigger notifications, as the expected entries below
            // show.
            bird.GameObject.GetComponent<Probe>()!.Enabled = false;
            Pipes(3f);
        });
        // At speed 6 the bird travels from X 0 to 6 in one second, right through the gap at 3 and
        // out on the far side.
        world.Step(60);

        // One entry per side for the whole passage, although the overlap lasts many frames.
        Assert.Equal(["Bird.Trigger(Gap:Score)", "Gap.Trigger(Bird:Player)"], Journal.Entries.Where(e => e.Contains("Trigger", StringComparison.Ordinal)));
        Assert.Equal("Score", bird.GameObject.GetComponent<Probe>()!.LastOther!.Tag);

        bird.Velocity = new Vector2(-6f, 0f);
        world.Step(60);
        // Flying back is a new overlap, so two more entries join the first two.
        Assert.Equal(4, Journal.Entries.Count(e => e.Contains("Trigger", StringComparison.Ordinal)));
    }

    [Fact]
    public void Pipes_moved_by_their_bodyless_parent_hit_a_resting_bird()
    {
        using var world = TestWorld.Start(() =>
        {
            Rigidbody2D bird = Bird(Vector2.Zero);
            // At Y 3 the bird is level with the upper pipe, which covers 1 to 7.
            bird.Transform.Position = new Vector3(0f, 3f, 0f);
            Pipes(4f).AddComponent<Mover>().Velocity = new Vector3(-3f, 0f, 0f);
        });
        // Contact needs the pipe's centre at X 1, half its width plus the bird's radius. The pipes
        // start at 4 and move 0.05 a frame, so they are at 1.5 after 50 frames and at 0.5 after
        // 70.
        world.Step(50);
        Assert.Empty(Journal.Of("Trigger(Pipe_Up:Pipe)"));
        world.Step(20);
        Assert.Equal(["Bird.Trigger(Pipe_Up:Pipe)"], Journal.Of("Trigger(Pipe_Up:Pipe)"));
        Assert.Equal(["Pipe_Up.Trigger(Bird:Player)"], Journal.Of("Trigger(Bird:Player)"));
    }

    [Theory]
    [InlineData("body added after the collider")]
    [InlineData("collider on a child of the body")]
    [InlineData("collider moved under a body")]
    public void A_collider_moves_with_the_body_it_belongs_to_whenever_that_body_came(string arrangement)
    {
        // The pipes exist before the bird is put together, so the collider and body are joined in
        // a running world.
        using var world = TestWorld.Start(() => Pipes(3f));
        var bird = new GameObject("Bird") { Tag = "Player" };
        var hitbox = new GameObject("Hitbox") { Tag = "Player" };
        hitbox.AddComponent<Probe>();
        switch (arrangement)
        {
            case "body added after the collider":
                bird.AddComponent<CircleCollider2D>();
                bird.AddComponent<Rigidbody2D>();
                break;
            case "collider on a child of the body":
                bird.AddComponent<Rigidbody2D>();
                hitbox.Transform.SetParent(bird.Transform);
                hitbox.AddComponent<CircleCollider2D>();
                break;
            default:
                hitbox.AddComponent<CircleCollider2D>();
                bird.AddComponent<Rigidbody2D>();
                // Here the collider already exists without a body and gets one by changing its
                // parent.
                hitbox.Transform.SetParent(bird.Transform);
                break;
        }
        Rigidbody2D body = bird.GetComponent<Rigidbody2D>()!;
        body.IsKinematic = true;
        body.Velocity = new Vector2(6f, 0f);

        world.Step(60);

        // The gap reports one contact if the collider travelled with the body; one left behind at
        // the origin would not reach the gap at X 3.
        Assert.Single(Journal.Entries, e => e.StartsWith("Gap.Trigger(", StringComparison.Ordinal));
    }

    [Fact]
    public void Colliders_without_a_body_never_meet_each_other()
    {
        using var world = TestWorld.Start(() =>
        {
            Pipes(0f);
            // Shifted by 0.2 with parts one unit wide, so both sets overlap from the start and
            // silence is due to the missing bodies.
            Pipes(0.2f);
        });
        world.Step(5);
        Assert.DoesNotContain(Journal.Entries, e => e.Contains("Trigger", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_handler_that_throws_is_reported_and_the_other_side_is_still_told()
    {
        using var world = TestWorld.Start(() =>
        {
            Rigidbody2D bird = Bird(new Vector2(6f, 0f));
            // Sits on the bird beside its Probe and throws when the bird touches the gap.
            bird.GameObject.AddComponent<Thrower>().FailIn = "OnTriggerEnter2D";
            Pipes(3f);
        });
        world.Step(60);
        Assert.Equal(["Gap.Trigger(Bird:Player)"], Journal.Of("Trigger(Bird:Player)"));
        // The error names object, component and notification, which lets a reader find the failing
        // handler.
        Assert.Contains(world.Runtime.Errors, e => e.Contains("Bird/Thrower.OnTriggerEnter2D", StringComparison.Ordinal));
    }
}
