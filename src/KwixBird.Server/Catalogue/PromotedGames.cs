using System.Data.Common;
using System.Security.Cryptography;
using KwixBird.Server.Store;

namespace KwixBird.Server.Catalogue;

/// <summary>
/// One of the studio's other games that this one advertises: what the banner shows, how often it is picked
/// (weight), and how its icon is drawn (see <see cref="IconPainter"/>).
/// </summary>
internal sealed record PromotedGame(string PackageId, string Name, string Pitch, long Weight, string IconRecipe);

/// <summary>The promoted-games catalogue, kept in the store so that banners and house ads pick from the same list.</summary>
internal sealed class PromotedGames(Database database)
{
    /// <summary>The games promoted out of the box.</summary>
    internal static readonly PromotedGame[] Seed =
    [
        new("com.kwixstudio.dogedash", "Doge Dash", "Such run. Very speed. Wow.", 5, "circle;#FFC93C;#C7813F;#1B0F2E"),
        new("com.kwixstudio.nyanrunner", "Nyan Runner", "Ride the rainbow until your ears bleed.", 4, "star;#2446B8;#FF6FB5;#FFF08A"),
        new("com.kwixstudio.froggyhop", "Froggy Hop", "Feels good, man. Hop the pond.", 3, "diamond;#1F7A45;#8BE33A;#FFFBE0"),
        new("com.kwixstudio.airhornhero", "Airhorn Hero", "Tap to the beat. BWAAAP.", 2, "triangle;#D42A3C;#FFFBE0;#1B0F2E"),
        new("com.kwixstudio.triangleconspiracy", "Triangle Conspiracy", "Connect the dots. Wake up, sheeple.", 1, "ring;#1B0F2E;#35B84A;#FFF08A"),
    ];

    public static async Task SeedAsync(DbConnection connection, DbTransaction transaction)
    {
        foreach (PromotedGame game in Seed)
        {
            await connection.Execute(transaction,
                """
                INSERT INTO promoted_games (package_id, name, pitch, weight, icon_recipe) VALUES (@package, @name, @pitch, @weight, @icon)
                ON CONFLICT (package_id) DO NOTHING
                """,
                ("@package", game.PackageId), ("@name", game.Name), ("@pitch", game.Pitch), ("@weight", game.Weight), ("@icon", game.IconRecipe));
        }
    }

    public Task<List<PromotedGame>> AllAsync() =>
        database.ReadAsync(connection => connection.Rows(null,
            "SELECT package_id, name, pitch, weight, icon_recipe FROM promoted_games ORDER BY package_id",
            r => new PromotedGame(r.GetString(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4))));

    public async Task<PromotedGame?> FindAsync(string packageId) =>
        (await AllAsync()).Find(g => g.PackageId == packageId);

    /// <summary>A game drawn by weight, never the one named <paramref name="askingGame"/> (by name or package id); null for an empty catalogue.</summary>
    public async Task<PromotedGame?> PickForAsync(string askingGame)
    {
        List<PromotedGame> candidates = (await AllAsync()).FindAll(g => g.Weight > 0
            && !string.Equals(g.Name, askingGame.Trim(), StringComparison.OrdinalIgnoreCase)
            && !string.Equals(g.PackageId, askingGame.Trim(), StringComparison.OrdinalIgnoreCase));
        long total = candidates.Sum(g => g.Weight);
        if (total == 0)
        {
            return null;
        }
        long draw = RandomNumberGenerator.GetInt32(int.MaxValue) % total;
        foreach (PromotedGame game in candidates)
        {
            draw -= game.Weight;
            if (draw < 0) return game;
        }
        return candidates[^1];
    }
}
