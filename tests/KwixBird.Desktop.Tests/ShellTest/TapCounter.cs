using System.Globalization;
using KwixBird.Platform;

namespace KwixBird.Desktop.Tests.ShellTest;

/// <summary>Counts the clicks of the shell test scene's button, shows the count and sounds a blip.</summary>
internal sealed class TapCounter : Component
{
    public int Taps { get; private set; }

    public Text? Label { get; set; }

    public AudioSource? Speaker { get; set; }

    public static string Describe(int taps) => string.Create(CultureInfo.InvariantCulture, $"TAPS: {taps}");

    public void Count()
    {
        Taps++;
        if (Label is not null)
        {
            Label.Value = Describe(Taps);
        }
        Speaker?.Play();
    }
}
