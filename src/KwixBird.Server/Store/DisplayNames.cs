/*
 * Makes up a display name by joining a random pick from each of three lists, as in "DankBird69".
 */
using System.Security.Cryptography;

namespace KwixBird.Server.Store;

/// <summary>The name a new player gets until the game offers a way to choose one.</summary>
internal static class DisplayNames
{
    /// <summary>
    /// The lists allow 12 × 12 × 10 = 1,440 names, so two players can share one; tell players apart
    /// by id, not by name.
    /// </summary>
    private static readonly string[] s_first = ["Dank", "Based", "Spicy", "Swole", "Epic", "Turbo", "Mega", "Sneaky", "Rekt", "Quick", "Salty", "Doge"];
    private static readonly string[] s_second = ["Bird", "Snipar", "Flapper", "Noob", "Pro", "Frog", "Cat", "Pidgey", "Wizard", "Gamer", "Nugget", "Legend"];
    private static readonly int[] s_numbers = [69, 360, 420, 666, 1337, 9000, 42, 7, 101, 2016];

    public static string New() =>
        s_first[RandomNumberGenerator.GetInt32(s_first.Length)] +
        s_second[RandomNumberGenerator.GetInt32(s_second.Length)] +
        s_numbers[RandomNumberGenerator.GetInt32(s_numbers.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture);
}
