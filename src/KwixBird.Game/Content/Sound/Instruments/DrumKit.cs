/*
 * Builds matched sets of drums from the kick and noise-hit instruments, with settings for three
 * styles. Every call makes new instruments, each with its own store of rendered notes, so keep a
 * kit and reuse it rather than asking again. Within a kit the noise drums get different seeds,
 * because equal seeds would give them the same noise.
 */
namespace KwixBird.Game.Content;

/// <summary>A set of drums tuned for one style of music.</summary>
internal sealed record DrumKit(Instrument Kick, Instrument Snare, Instrument Hat, Instrument OpenHat, Instrument Clap, Instrument Crash)
{
    /// <summary>
    /// The open hat differs from the closed one mainly in decay: it rings for 0.6 s after the gate
    /// against 0.09 s.
    /// </summary>
    public static DrumKit Band() => new(
        new Kick(150f, 48f, 0.12f, click: 0.25f),
        new NoiseHit(new NoiseHitTone(0.07f, 1700f, false, 185f, 0.6f), 2),
        new NoiseHit(new NoiseHitTone(0.018f, 7000f, true), 3),
        new NoiseHit(new NoiseHitTone(0.12f, 6500f, true), 4),
        new NoiseHit(new NoiseHitTone(0.05f, 1300f, false, Bursts: 3), 5),
        new NoiseHit(new NoiseHitTone(0.5f, 5000f, true), 6));

    public static DrumKit Club() => new(
        new Kick(170f, 45f, 0.16f, click: 0.35f, drive: 2.5f),
        new NoiseHit(new NoiseHitTone(0.09f, 2200f, false, 200f, 0.4f), 12),
        new NoiseHit(new NoiseHitTone(0.025f, 8000f, true), 13),
        new NoiseHit(new NoiseHitTone(0.09f, 7500f, true), 14),
        new NoiseHit(new NoiseHitTone(0.07f, 1200f, false, Bursts: 4), 15),
        new NoiseHit(new NoiseHitTone(0.6f, 6000f, true), 16));

    public static DrumKit Chip() => new(
        new Kick(220f, 60f, 0.06f, click: 0f, drive: 3f),
        new NoiseHit(new NoiseHitTone(0.05f, 3000f, false, 240f, 0.3f, Resonance: 0.5f), 22),
        new NoiseHit(new NoiseHitTone(0.012f, 9000f, true), 23),
        new NoiseHit(new NoiseHitTone(0.05f, 8000f, true), 24),
        new NoiseHit(new NoiseHitTone(0.04f, 2500f, false, Bursts: 2), 25),
        new NoiseHit(new NoiseHitTone(0.3f, 7000f, true), 26));
}
