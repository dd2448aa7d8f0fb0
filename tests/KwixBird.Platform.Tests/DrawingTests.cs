/*
 * Checks what a scene shows: camera projection, sprite and mesh bounds, materials, animator
 * states, clip sampling and camera shake. The tests build their objects in the TestWorld.Start
 * callback, then read computed values directly or call Step to let time pass. Animation results
 * rest on a step of 1/60 second, so 15 steps are a quarter of a second. MainCamera and
 * BirdController provide set-ups, and computed floats are mostly compared with a rounding or a
 * tolerance.
 */
using System.Numerics;
using KwixBird.Platform.Tests.Support;

namespace KwixBird.Platform.Tests;

public sealed class DrawingTests
{
    /// <summary>
    /// Leaves the orthographic size at its default, which the shake test relies on: a half height
    /// of 5 gives a view 10 units high.
    /// </summary>
    private static Camera MainCamera(Vector3 at)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = at;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The size is half the view height. With 1080 by 1920 and size 5 the view is 10 high and 10 *
    /// 0.5625 = 5.625 wide, and the diagonal is sqrt(100 + 31.64) = 11.4735. Half the pixels at the
    /// same aspect gives the same view.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 5f, 0.5625f, 11.4735f)]
    [InlineData(540, 960, 5f, 0.5625f, 11.4735f)]
    [InlineData(1920, 1080, 5f, 1.7778f, 20.3973f)]
    [InlineData(1080, 1920, 2.5f, 0.5625f, 5.7367f)]
    public void An_orthographic_camera_sees_its_size_at_the_screen_aspect(int width, int height, float size, float aspect, float diagonal)
    {
        Camera cam = null!;
        using var world = TestWorld.Start(() =>
        {
            cam = MainCamera(new Vector3(2f, 1f, -10f));
            cam.OrthographicSize = size;
        }, screenWidth: width, screenHeight: height);

        // Viewport (0, 0) and (1, 1) are opposite corners; both are taken at the same depth, so
        // their distance is the diagonal of the view.
        Vector3 low = cam.ViewportToWorldPoint(new Vector3(0f, 0f, cam.NearClipPlane));
        Vector3 high = cam.ViewportToWorldPoint(new Vector3(1f, 1f, cam.NearClipPlane));
        Assert.Equal(aspect, cam.Aspect, 4);
        Assert.Equal(diagonal, Vector3.Distance(low, high), 1e-3f);
        // The Z passed in is a distance from the camera, which stands at -10, so it is added to
        // that.
        Assert.Equal(-10f + cam.NearClipPlane, low.Z, 5);
        LifecycleTests.AssertNear(new Vector3(2f, 1f, -10f + cam.NearClipPlane), cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, cam.NearClipPlane)));
        // Z = 0 lies 10 units in front of the camera, hence the 10 in the expected depth.
        LifecycleTests.AssertNear(new Vector3(1f, 1f, 10f), cam.WorldToViewportPoint(high with { Z = 0f }));
        // The screen centre must land on the camera's X and Y; Z is overwritten to keep it out of
        // the comparison.
        LifecycleTests.AssertNear(new Vector3(2f, 1f, 0f), world.Runtime.ScreenToWorld(world.Host.ScreenCentre) with { Z = 0f });

        // Width and height are swapped, so the aspect turns into its inverse: 0.5625 becomes
        // 1.7778, and 1 / 1.7778 is 1080 / 1920 again.
        world.Runtime.Screen.Resize(height, width);
        Assert.Equal(width / (float)height, 1f / cam.Aspect, 4);
    }

    [Fact]
    public void Sprites_are_sized_by_pixels_per_unit_and_placed_by_their_pivot()
    {
        var texture = new Texture2D(64, 32, "bird");
        // 64 by 32 pixels at 32 pixels per unit make 2 by 1 units; the pivot (0.5, 0) is the
        // middle of the bottom edge.
        var sprite = new Sprite("bird_0", texture, new RectInt(0, 0, 64, 32), 32f, new Vector2(0.5f, 0f));
        Camera cam = null!;
        SpriteRenderer sr = null!;
        using var world = TestWorld.Start(() =>
        {
            cam = MainCamera(new Vector3(0f, 0f, -10f));
            var bird = new GameObject("Bird");
            bird.Transform.Position = new Vector3(1f, 1f, 0f);
            bird.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            sr = bird.AddComponent<SpriteRenderer>();
            sr.Sprite = sprite;
        });

        Assert.Equal(new Vector2(2f, 1f), sprite.Size);
        // The X scale of 2 makes the width 4, centred on X = 1, so it starts at -1; the bottom
        // edge sits on the pivot at Y = 1.
        Assert.Equal(new Rect(-1f, 1f, 4f, 1f), sr.Bounds);
        Assert.Equal(new Vector2(1f, 0.5f), Sprite.Create("full", texture, 64f).Size);
        Assert.True(sr.IsVisibleFrom(cam));

        // The turn is around the pivot at (1, 1): the span of -2 to 2 along X becomes Y from -1 to
        // 3, and the height of 1 now reaches left, from X = 1 to 0.
        sr.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        Rect turned = sr.Bounds;
        Assert.Equal((0f, -1f, 1f, 4f), (MathF.Round(turned.X, 4), MathF.Round(turned.Y, 4), MathF.Round(turned.Width, 4), MathF.Round(turned.Height, 4)));

        sr.Transform.Position = new Vector3(20f, 1f, 0f);
        Assert.False(sr.IsVisibleFrom(cam));
        // In the middle of the view but 0.1 in front of the camera, so depth alone decides: too
        // near to be seen.
        sr.Transform.Position = new Vector3(0f, 0f, -9.9f);
        Assert.False(sr.IsVisibleFrom(cam));
        // Size is pixels divided by this number, so zero is refused in the constructor.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite("bad", texture, new RectInt(0, 0, 1, 1), 0f, Vector2.Zero));
    }

    [Fact]
    public void Mesh_materials_carry_a_colour_and_named_floats()
    {
        MeshRenderer mesh = null!;
        using var world = TestWorld.Start(() =>
        {
            mesh = new GameObject("Background").AddComponent<MeshRenderer>();
            var day = new Material("day") { Color = new Color(0.5f, 0.6f, 1f) };
            day.SetFloat("_Blend", 0.25f);
            mesh.Materials = [day, new Material("night")];
            mesh.Size = new Vector2(4f, 8f);
        });
        Assert.Equal("day", mesh.Material!.Name);
        Assert.Equal(0.25f, mesh.Material.GetFloat("_Blend"));
        Assert.True(mesh.Material.HasProperty("_Blend"));
        // A float that was never set reads as 0; HasProperty is what tells it from one set to 0.
        Assert.Equal(0f, mesh.Materials[1].GetFloat("_Blend"));
        Assert.False(mesh.Materials[1].HasProperty("_Blend"));
        // The mesh is centred on its object, so a size of 4 by 8 at the origin starts at (-2, -4).
        Assert.Equal(new Rect(-2f, -4f, 4f, 8f), mesh.Bounds);
    }

    /// <summary>
    /// Two states that turn the animator's own object, named by the empty path: Idle loops at 0
    /// degrees, Flap goes from 0 to 30 in half a second and does not loop. The Flap transition
    /// names no source state and the tests take it from Idle; Rest is tied to Flap.
    /// </summary>
    private static AnimatorController BirdController() => new(
        "Idle",
        [
            new AnimatorState("Idle", new AnimationClip("idle", true, new ClipCurve("", AnimatedProperty.RotationZ, [new Keyframe(0f, 0f), new Keyframe(1f, 0f)]))),
            new AnimatorState("Flap", new AnimationClip("flap", false, new ClipCurve("", AnimatedProperty.RotationZ, [new Keyframe(0f, 0f), new Keyframe(0.5f, 30f)]))),
        ],
        [new AnimatorTransition(null, "Flap", "Flap"), new AnimatorTransition("Flap", "Rest", "Idle")]);

    /// <summary>
    /// Runs the same steps with the controller set during the build and after it, since both must
    /// give the same result.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_animator_follows_its_triggers_and_holds_its_pose_while_disabled(bool controllerSetInBuild)
    {
        Animator animator = null!;
        using var world = TestWorld.Start(() =>
        {
            animator = new GameObject("Bird").AddComponent<Animator>();
            if (controllerSetInBuild)
            {
                animator.Controller = BirdController();
            }
        });
        if (!controllerSetInBuild)
        {
            animator.Controller = BirdController();
        }
        world.Step();
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Flap");
        // 15 frames are 0.25 s, half of the clip, so the angle is 15 of 30 degrees; the frame that
        // takes the transition counts too.
        world.Step(15);
        Assert.Equal("Flap", animator.CurrentState);
        Assert.Equal(15f, animator.Transform.LocalEulerAngles.Z, 3);

        // Disabling must neither advance the clip nor reset the pose.
        animator.Enabled = false;
        world.Step(10);
        Assert.Equal(15f, animator.Transform.LocalEulerAngles.Z, 3);
        animator.Enabled = true;
        // 0.25 s plus 30 frames is 0.75 s, past the end at 0.5 s, where a clip that does not loop
        // holds its last key.
        world.Step(30);
        Assert.Equal(30f, animator.Transform.LocalEulerAngles.Z, 3);

        animator.SetTrigger("Rest");
        world.Step();
        Assert.Equal(("Idle", 0f), (animator.CurrentState, animator.Transform.LocalEulerAngles.Z));

        // No transition leaves Idle on Rest, so the trigger stays set. Flap is then taken in one
        // frame, and the waiting Rest in the next, which clears it: one transition per step here.
        animator.SetTrigger("Rest");
        world.Step();
        Assert.True(animator.IsTriggerSet("Rest"));
        animator.SetTrigger("Flap");
        world.Step();
        Assert.Equal("Flap", animator.CurrentState);
        world.Step();
        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Rest"));
    }

    [Fact]
    public void Clips_are_sampled_at_a_time_wrap_when_looping_and_stop_at_their_end_otherwise()
    {
        var red = Sprite.Create("red", new Texture2D(4, 4), 4f);
        var blue = Sprite.Create("blue", new Texture2D(4, 4), 4f);
        Animation anim = null!;
        SpriteRenderer glow = null!;
        using var world = TestWorld.Start(() =>
        {
            var medal = new GameObject("Medal");
            anim = medal.AddComponent<Animation>();
            var shine = new GameObject("Shine");
            shine.Transform.SetParent(medal.Transform);
            glow = shine.AddComponent<SpriteRenderer>();
            // The path picks the target: empty for the object with the Animation, "Shine" for its
            // child.
            anim.Clips =
            [
                new AnimationClip("bob", true, new ClipCurve("", AnimatedProperty.PositionY, [new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)])),
                new AnimationClip("pop", false,
                    new ClipCurve("", AnimatedProperty.Scale, [new Keyframe(0f, 1f), new Keyframe(0.5f, 2f)]),
                    new ClipCurve("Shine", AnimatedProperty.Alpha, [new Keyframe(0f, 1f), new Keyframe(0.5f, 0f)]),
                    new ClipCurve("Shine", AnimatedProperty.Sprite, sprites: [new SpriteKey(0f, red), new SpriteKey(0.25f, blue)])),
            ];
        });

        anim["bob"].Time = 0.25f;
        anim["bob"].Enabled = true;
        // Applies the pose at once, without a frame: 0.25 s is halfway between the keys 0 and 1.
        anim.Sample();
        Assert.Equal(0.5f, anim.Transform.Position.Y, 4);

        anim.Play("bob");
        // 75 frames are 1.25 s, which wraps to 0.25 s and gives 0.5. Play must restart the clip
        // for that: going on from the earlier 0.25 s would reach the peak of 1 instead.
        world.Step(75);
        Assert.Equal(0.5f, anim.Transform.Position.Y, 3);

        anim.Play("pop");
        // Playing one clip switches the other off inside the call, before a frame runs.
        Assert.False(anim["bob"].Enabled);
        // 6 frames are 0.1 s, before the blue key at 0.25 s, so the first sprite is still shown.
        world.Step(6);
        Assert.Same(red, glow.Sprite);
        // Well past the end at 0.5 s: the last keys hold, Scale has left Z at 1, and the clip has
        // switched itself off.
        world.Step(60);
        Assert.Equal(new Vector3(2f, 2f, 1f), anim.Transform.LocalScale);
        Assert.Equal(0f, glow.Color.a, 4);
        Assert.Same(blue, glow.Sprite);
        Assert.False(anim["pop"].Enabled);
        Assert.Throws<KeyNotFoundException>(() => anim.Play("spin"));
    }

    [Fact]
    public void One_shake_moves_the_configured_cameras_for_a_few_frames_then_leaves_them_at_rest()
    {
        Camera shaken = null!, steady = null!;
        using var world = TestWorld.Start(() =>
        {
            shaken = MainCamera(Vector3.Zero);
            steady = new GameObject("Minimap").AddComponent<Camera>();
            // One camera is listed; the other is there to show a shake reaching cameras it was not
            // given.
            new GameObject("Shaker").AddComponent<CameraShake>().Cameras = [shaken];
        });
        world.Step();
        Assert.Equal(Vector3.Zero, shaken.ShakeOffset);

        var offsets = new List<Vector3>();
        CameraShake.Shake();
        // 20 frames leave time to see rest after the longest shake allowed, 12 frames.
        for (int i = 0; i < 20; i++)
        {
            world.Step();
            offsets.Add(shaken.ShakeOffset);
            Assert.Equal(Vector3.Zero, steady.ShakeOffset);
        }
        // Counts the frames up to the last one with an offset. With no movement FindLastIndex
        // gives -1, so this is 0 and the range check fails.
        int moving = offsets.FindLastIndex(o => o != Vector3.Zero) + 1;
        Assert.InRange(moving, 3, 12);
        // No frame before the last moving one may be still, so the shake has no gaps.
        Assert.All(offsets.Take(moving), o => Assert.NotEqual(Vector3.Zero, o));
        Assert.All(offsets.Skip(moving), o => Assert.Equal(Vector3.Zero, o));
        Assert.Equal(0f, shaken.ShakeRoll);
        // Once the shake is over the view must be centred on the origin again, with no offset left
        // in it.
        Assert.Equal(new Rect(-shaken.ViewSize.X / 2f, -5f, shaken.ViewSize.X, 10f), shaken.ViewRect);

        world.Runtime.CameraShakeSuppressed = true;
        CameraShake.Shake();
        world.Step(5);
        Assert.Equal(Vector3.Zero, shaken.ShakeOffset);
    }
}
