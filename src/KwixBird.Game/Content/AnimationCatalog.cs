/*
 * Clips are yielded one at a time, so a clip is built, and its sprites asked for by name through
 * the caller's function, only as the caller enumerates. Sprite and colour loops get their keys
 * from two helpers that end on the first value again; the other curves are written out as pairs of
 * seconds and value. Curves within a clip are timed to end together, so a changed length has to be
 * changed in each of them.
 */
using KwixBird.Platform;

namespace KwixBird.Game.Content;

/// <summary>The game's animation clips, built on its sprites.</summary>
internal static class AnimationCatalog
{
    public static IEnumerable<AnimationClip> Build(Func<string, Sprite> sprite)
    {
        Sprite[] flap = [sprite("bird_0"), sprite("bird_1"), sprite("bird_2"), sprite("bird_1")];
        // Eight frames at 6 per second last 4/3 s, the time of the last height key, so flapping
        // and bobbing loop in step.
        yield return new AnimationClip("anim_bird_idle", true,
            Frames(flap, 6f, cycles: 2),
            new ClipCurve("", AnimatedProperty.PositionY, [new(0f, 0f), new(1f / 3f, 0.02f), new(1f, -0.02f), new(4f / 3f, 0f)]));
        yield return new AnimationClip("anim_bird_fly", true, Frames(flap, 12f));
        yield return new AnimationClip("anim_bird_dead", false, new ClipCurve("", AnimatedProperty.Sprite, sprites: [new(0f, sprite("bird_dead"))]));
        yield return new AnimationClip("anim_hitmark_pop", false,
            new ClipCurve("", AnimatedProperty.Scale, [new(0f, 0.6f), new(0.08f, 1.3f), new(0.18f, 1f), new(0.35f, 1f)]),
            new ClipCurve("", AnimatedProperty.Alpha, [new(0f, 1f), new(0.2f, 1f), new(0.35f, 0f)]));
        yield return new AnimationClip("anim_bg_colorcycle", true, new ClipCurve("", AnimatedProperty.Color, colors: HueCycle(1.2f)));
        // 360 degrees looks the same as 0, so the loop has no visible jump.
        yield return new AnimationClip("anim_bg_spin", true, new ClipCurve("", AnimatedProperty.RotationZ, [new(0f, 0f), new(4f, 360f)]));
        yield return new AnimationClip("anim_runner_run", true,
            Frames([sprite("runner_0"), sprite("runner_1"), sprite("runner_2"), sprite("runner_3")], 14f));
        yield return new AnimationClip("anim_panel_fade_in", false,
            new ClipCurve("", AnimatedProperty.Alpha, [new(0f, 0f), new(0.2f, 1f), new(0.3f, 1f)]),
            new ClipCurve("", AnimatedProperty.Scale, [new(0f, 0.85f), new(0.2f, 1.05f), new(0.3f, 1f)]));
        yield return new AnimationClip("anim_panel_fade_out", false,
            new ClipCurve("", AnimatedProperty.Alpha, [new(0f, 1f), new(0.25f, 0f)]),
            new ClipCurve("", AnimatedProperty.Scale, [new(0f, 1f), new(0.25f, 0.9f)]));
    }

    /// <summary>
    /// Sprite keys at <paramref name="fps"/> for a number of cycles, with the first frame repeated one frame after
    /// the last so the clip's length is whole cycles and every frame shows for the same time when it loops.
    /// </summary>
    private static ClipCurve Frames(Sprite[] frames, float fps, int cycles = 1)
    {
        int count = frames.Length * cycles;
        var keys = new SpriteKey[count + 1];
        for (int i = 0; i <= count; i++)
        {
            // With four frames, two cycles and 6 fps, i runs from 0 to 8: the ninth key falls at
            // 8/6 s and the remainder brings it back to frame 0. An empty array would fail here on
            // the remainder by zero.
            keys[i] = new SpriteKey(i / fps, frames[i % frames.Length]);
        }
        return new ClipCurve("", AnimatedProperty.Sprite, sprites: keys);
    }

    /// <summary>
    /// Spreads the palette evenly over the given seconds, with one extra key that returns to the
    /// first hue at the end so the loop closes smoothly.
    /// </summary>
    private static ColorKey[] HueCycle(float seconds)
    {
        IReadOnlyList<Color32> hues = Palette.Rainbow;
        var keys = new ColorKey[hues.Count + 1];
        for (int i = 0; i <= hues.Count; i++)
        {
            keys[i] = new ColorKey(seconds * i / hues.Count, hues[i % hues.Count].ToColor());
        }
        return keys;
    }
}
