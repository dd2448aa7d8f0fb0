using System.Runtime.CompilerServices;

namespace KwixBird.Game.Content;

/// <summary>Attack, decay to a sustain level while the note is held, then a straight release; times in seconds.</summary>
internal readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static Envelope Pluck(float decay, float release = 0.05f) => new(0.002f, decay, 0f, release);

    public int ReleaseSamples => (int)(Release * Oscillator.SampleRate) + 1;

    /// <summary>Steps through the envelope of a note held for <paramref name="gate"/> samples, one sample per call.</summary>
    public EnvelopeCursor Start(int gate) => new(this, gate);
}

/// <summary>The running level of an <see cref="Envelope"/>.</summary>
internal struct EnvelopeCursor
{
    private readonly int _gate, _attack;
    private readonly float _sustain, _decay, _releaseSamples;
    private int _sample;
    private float _level, _releaseStep;

    public EnvelopeCursor(Envelope envelope, int gate)
    {
        _gate = gate;
        _attack = Math.Max(1, (int)(envelope.Attack * Oscillator.SampleRate));
        _sustain = envelope.Sustain;
        // Falls to within 5% of the sustain level (about -26 dB) over the decay time.
        _decay = MathF.Exp(-3f / MathF.Max(1f, envelope.Decay * Oscillator.SampleRate));
        _releaseSamples = MathF.Max(1f, envelope.Release * Oscillator.SampleRate);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        int i = _sample++;
        if (i < _gate)
        {
            _level = i < _attack ? i / (float)_attack : _sustain + (_level - _sustain) * _decay;
            if (i == _attack) _level = 1f;
            _releaseStep = _level / _releaseSamples;
            return _level;
        }
        _level = MathF.Max(0f, _level - _releaseStep);
        return _level;
    }
}
