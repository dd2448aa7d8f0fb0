using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.Window;

/// <summary>
/// Counts flashes on rendered frames as WCAG 2.3.1 does, patch by patch on a coarse grid: a flash is a pair of
/// opposite changes in relative luminance of at least a tenth, where the darker side is below 0.8. It finds the
/// most flashes any patch had within any one second.
/// </summary>
internal sealed class FlashCounter(int patches, int framesPerSecond)
{
    private const float Change = 0.1f;
    private const float DarkBelow = 0.8f;

    /// <summary>Each patch's luminance at its last turning point (the highest since a rise, the lowest since a fall).</summary>
    private readonly float[] _extreme = new float[patches];
    private readonly int[] _direction = new int[patches];
    private readonly List<int>[] _changes = [.. Enumerable.Range(0, patches).Select(_ => new List<int>())];
    private int _frame;

    /// <summary>Takes one frame's mean relative luminance of every patch.</summary>
    public void Add(ReadOnlySpan<float> luminance)
    {
        for (int patch = 0; patch < _extreme.Length; patch++)
        {
            Track(patch, luminance[patch]);
        }
        _frame++;
    }

    /// <summary>The most flashes of one patch within any one second, and which patch and at which frame.</summary>
    public (int Flashes, int Patch, int Frame) Worst()
    {
        (int Flashes, int Patch, int Frame) worst = (0, -1, -1);
        for (int patch = 0; patch < _changes.Length; patch++)
        {
            List<int> changes = _changes[patch];
            int first = 0;
            for (int last = 0; last < changes.Count; last++)
            {
                while (changes[last] - changes[first] >= framesPerSecond)
                {
                    first++;
                }
                int flashes = (last - first + 1) / 2;
                if (flashes > worst.Flashes)
                {
                    worst = (flashes, patch, changes[last]);
                }
            }
        }
        return worst;
    }

    /// <summary>The mean relative luminance of each patch of a <paramref name="columns"/> × <paramref name="rows"/> grid over the picture, row by row.</summary>
    public static float[] Patches(Picture picture, int columns, int rows)
    {
        var means = new float[columns * rows];
        int width = picture.Width / columns;
        int height = picture.Height / rows;
        for (int y = 0; y < rows * height; y++)
        {
            for (int x = 0; x < columns * width; x++)
            {
                Color32 c = picture.At(x, y);
                means[y / height * columns + x / width] += (float)(0.2126 * Linear(c.r) + 0.7152 * Linear(c.g) + 0.0722 * Linear(c.b));
            }
        }
        for (int i = 0; i < means.Length; i++)
        {
            means[i] /= width * height;
        }
        return means;
    }

    private void Track(int patch, float luminance)
    {
        if (_frame == 0)
        {
            _extreme[patch] = luminance;
            return;
        }
        float reference = _extreme[patch];
        int direction = _direction[patch];
        if ((direction > 0 && luminance > reference) || (direction < 0 && luminance < reference))
        {
            _extreme[patch] = luminance;
            return;
        }
        int moved = luminance >= reference + Change ? 1 : luminance <= reference - Change ? -1 : 0;
        if (moved == 0)
        {
            return;
        }
        if (MathF.Min(reference, luminance) < DarkBelow)
        {
            _changes[patch].Add(_frame);
        }
        _direction[patch] = moved;
        _extreme[patch] = luminance;
    }

    private static double Linear(byte channel)
    {
        double c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
