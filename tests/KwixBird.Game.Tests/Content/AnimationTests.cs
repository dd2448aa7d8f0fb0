/*
 * Checks the animation clips of the shared GameContent by the sprite, position, scale or colour
 * they give at chosen times. Some tests apply a clip with Sample to a throwaway object from Target
 * and read the object back. Others evaluate the clip's curves directly, which needs no object, and
 * use Single to pin down how many matching curves there are.
 */
using KwixBird.Game.Content;
using KwixBird.Platform;

namespace KwixBird.Game.Tests.Content;

public sealed class AnimationTests
{
    private static readonly GameContent Content = GameContent.Shared;

    private static GameObject Target()
    {
        var target = GameObject.CreateTemplate("target");
        target.AddComponent<SpriteRenderer>();
        return target;
    }

    /// <summary>
    /// Samples onto a new target on each call, so a sprite left by an earlier sample can't hide a
    /// missing one.
    /// </summary>
    private static string SpriteAt(AnimationClip clip, float time)
    {
        GameObject target = Target();
        clip.Sample(target, time);
        return target.GetComponent<SpriteRenderer>()!.Sprite!.Name;
    }

    /// <summary>
    /// The bird cycles list the middle frame twice, so the wings go through 0, 1, 2 and back by 1.
    /// Such a cycle of four frames takes 4/6 s at 6 fps.
    /// </summary>
    public static TheoryData<string, float, string[]> FlapCycles => new()
    {
        { "anim_bird_idle", 6f, ["bird_0", "bird_1", "bird_2", "bird_1"] },
        { "anim_bird_fly", 12f, ["bird_0", "bird_1", "bird_2", "bird_1"] },
        { "anim_runner_run", 14f, ["runner_0", "runner_1", "runner_2", "runner_3"] },
    };

    [Theory]
    [MemberData(nameof(FlapCycles))]
    public void Frame_loops_step_through_their_frames_evenly_and_start_over(string name, float fps, string[] frames)
    {
        AnimationClip clip = Content.Animation(name);
        // The number of frames in one pass; rounding absorbs float error. It must be a multiple of
        // the cycle, or the loop would jump in mid-flap when it starts over.
        int shown = (int)MathF.Round(clip.Length * fps);
        Assert.True(clip.Loop);
        Assert.Equal(shown / fps, clip.Length, 3);
        Assert.Equal(0, shown % frames.Length);
        // Covers two passes, so the second half samples beyond clip.Length and tests the wrap. The
        // 0.5 aims at the middle of a frame, away from the borders where rounding could pick a
        // neighbour: at 6 fps, i = 0 samples at about 0.083 s.
        for (int i = 0; i < shown * 2; i++)
        {
            Assert.Equal(frames[i % frames.Length], SpriteAt(clip, (i + 0.5f) / fps));
        }
    }

    [Fact]
    public void The_idle_bird_bobs_gently_and_comes_back_to_where_it_started()
    {
        AnimationClip clip = Content.Animation("anim_bird_idle");
        GameObject bird = Target();
        // 41 samples make 40 equal steps with both ends included, so heights[^1] is the height at
        // clip.Length.
        float[] heights = [.. Enumerable.Range(0, 41).Select(i =>
        {
            clip.Sample(bird, clip.Length * i / 40f);
            return bird.Transform.LocalPosition.Y;
        })];
        Assert.Equal(0.02f, heights.Max(), 3);
        Assert.Equal(-0.02f, heights.Min(), 3);
        Assert.Equal(heights[0], heights[^1], 4);
    }

    [Fact]
    public void The_hit_marker_pops_up_overshoots_settles_and_fades_out()
    {
        AnimationClip clip = Content.Animation("anim_hitmark_pop");
        GameObject marker = Target();
        float ScaleAt(float t)
        {
            clip.Sample(marker, t);
            return marker.Transform.LocalScale.X;
        }
        Assert.False(clip.Loop);
        Assert.InRange(clip.Length, 0.3f, 0.4f);
        Assert.Equal(0.6f, ScaleAt(0f), 3);
        // Looks for the peak in steps of 0.01 s from 0 to 0.35 s. Two decimals are enough, as the
        // true peak may lie between two samples.
        Assert.Equal(1.3f, Enumerable.Range(0, 36).Max(i => ScaleAt(i / 100f)), 2);
        Assert.Equal(1f, ScaleAt(clip.Length), 3);
        // Reads the colour left by the ScaleAt(clip.Length) call just above, so these two checks
        // must stay in this order.
        Assert.Equal(0f, marker.GetComponent<SpriteRenderer>()!.Color.a, 3);
    }

    [Fact]
    public void The_background_cycles_through_bright_hues_back_to_the_first_and_spins_a_full_turn()
    {
        ClipCurve colours = Content.Animation("anim_bg_colorcycle").Curves.Single();
        Color first = colours.EvaluateColor(0f), last = colours.EvaluateColor(colours.Duration);
        // The last colour must match the first, or the background would jump when the cycle
        // repeats.
        Assert.Equal((first.r, first.g, first.b, first.a), (last.r, last.g, last.b, last.a), new Close());
        Assert.True(colours.Colors.Select(k => k.Value).Distinct().Count() >= 6);
        Assert.InRange(colours.Duration, 1f, 1.4f);

        AnimationClip spin = Content.Animation("anim_bg_spin");
        ClipCurve turn = spin.Curves.Single();
        Assert.True(spin.Loop);
        Assert.Equal(4f, spin.Length);
        Assert.Equal((0f, 180f, 360f), (turn.Evaluate(0f), turn.Evaluate(2f), turn.Evaluate(4f)));
    }

    /// <summary>
    /// Treats two colours as equal when their channel differences add up to less than 0.0001.
    /// </summary>
    private sealed class Close : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) + MathF.Abs(x.Item2 - y.Item2) + MathF.Abs(x.Item3 - y.Item3) + MathF.Abs(x.Item4 - y.Item4) < 1e-4f;

        /// <summary>
        /// A constant, because nearly equal colours count as equal here and equal values must share
        /// a hash code.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    /// <summary>
    /// The columns are clip name, length in seconds, alpha from and to, then scale from and to.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> PanelFades => new()
    {
        { "anim_panel_fade_in", 0.3f, 0f, 1f, 0.85f, 1f },
        { "anim_panel_fade_out", 0.25f, 1f, 0f, 1f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(PanelFades))]
    public void Panels_fade_and_scale_between_their_start_and_end(string name, float length, float alphaFrom, float alphaTo, float scaleFrom, float scaleTo)
    {
        AnimationClip clip = Content.Animation(name);
        // Takes the curve with an empty Path; Single fails if the clip has none or more than one
        // for that property.
        ClipCurve alpha = clip.Curves.Single(c => c.Property == AnimatedProperty.Alpha && c.Path.Length == 0);
        ClipCurve scale = clip.Curves.Single(c => c.Property == AnimatedProperty.Scale && c.Path.Length == 0);
        Assert.False(clip.Loop);
        Assert.Equal(length, clip.Length, 3);
        Assert.Equal((alphaFrom, alphaTo), (alpha.Evaluate(0f), alpha.Evaluate(length)));
        Assert.Equal((scaleFrom, scaleTo), (scale.Evaluate(0f), scale.Evaluate(length)));
    }

    [Fact]
    public void The_dead_bird_shows_the_dead_picture() =>
        Assert.Equal("bird_dead", SpriteAt(Content.Animation("anim_bird_dead"), 0f));
}
