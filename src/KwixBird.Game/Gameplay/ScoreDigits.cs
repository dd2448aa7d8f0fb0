using System.Globalization;

namespace KwixBird.Game;

/// <summary>The digits of a score, written once for the scores a run commonly reaches so that showing one allocates nothing.</summary>
internal static class ScoreDigits
{
    private const int Kept = 1000;
    private static readonly string[] s_kept = BuildKept();

    public static string Of(int score) => (uint)score < Kept ? s_kept[score] : score.ToString(CultureInfo.InvariantCulture);

    private static string[] BuildKept()
    {
        var digits = new string[Kept];
        for (int i = 0; i < Kept; i++)
        {
            digits[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return digits;
    }
}
