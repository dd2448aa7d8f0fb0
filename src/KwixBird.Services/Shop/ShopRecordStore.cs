using System.Text.Json;
using KwixBird.Platform;

namespace KwixBird.Services.Shop;

/// <summary>
/// Keeps the <see cref="ShopRecord"/> as one value of the tamper-resistant store, so every change is a single atomic
/// write: a hard kill leaves the record as it was before the change or after it, and a failed write leaves it as it
/// was, on disk and in the store. A value that fails the store's check, or passes it but cannot be read here, is kept
/// aside under a new key and logged.
/// </summary>
internal sealed class ShopRecordStore(SecurePrefsStore store, Log log)
{
    public const string Key = "ShopRecord";
    private const int FormatVersion = 1;

    /// <summary>The stored record, or null when there is none that can be trusted.</summary>
    public ShopRecord? Load()
    {
        string? text = store.GetString(Key);
        if (text is null)
        {
            SetAside("it failed its authentication check or is not a text");
            return null;
        }
        try
        {
            return Parse(text);
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            SetAside(ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Changes the record as it is stored now, whatever other copies of the program stored since this one last read
    /// it, and stores the result with the protected texts <paramref name="alongside"/> in one write, under the storage
    /// lock: all of it or none of it. <paramref name="change"/> edits a copy of the stored record (of
    /// <paramref name="fallback"/> when none can be read) and returns false to store nothing. <paramref name="latest"/>
    /// is then the record as stored: the changed one when it was stored, else the one read.
    /// </summary>
    public bool Update(ShopRecord fallback, Func<ShopRecord, bool> change, KeyValuePair<string, string>[] alongside, out ShopRecord latest)
    {
        foreach ((string key, _) in alongside)
        {
            if (key == Key)
            {
                throw new ArgumentException($"'{Key}' is the shop's own record.", nameof(alongside));
            }
        }
        ShopRecord read = fallback;
        ShopRecord? changed = null;
        bool stored = store.UpdateStrings(Key, text =>
        {
            read = (text is null ? null : TryParse(text)) ?? fallback;
            ShopRecord next = read.Copy();
            if (!change(next))
            {
                return null;
            }
            changed = next;
            return [new(Key, Format(next)), .. alongside];
        });
        latest = stored ? changed! : read;
        return stored;
    }

    private static ShopRecord? TryParse(string text)
    {
        try
        {
            return Parse(text);
        }
        catch (Exception ex) when (IsDamage(ex))
        {
            return null;
        }
    }

    private static bool IsDamage(Exception ex) => ex is JsonException or FormatException or InvalidOperationException or KeyNotFoundException;

    private static string Format(ShopRecord record)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartObject("funds");
            foreach ((string currency, int amount) in record.Funds)
            {
                json.WriteNumber(currency, amount);
            }
            json.WriteEndObject();
            WriteNames(json, "owned", record.Owned);
            WriteNames(json, "selected", record.Selected);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Moves a stored record that cannot be used out of the way; nothing to do when none is stored.</summary>
    private void SetAside(string problem)
    {
        if (store.SetAside(Key) is { } aside)
        {
            log.Warning($"The shop record could not be read ({problem}); kept as '{aside}', the shop starts empty.");
        }
    }

    private static void WriteNames(Utf8JsonWriter json, string name, SortedSet<string> names)
    {
        json.WriteStartArray(name);
        foreach (string n in names)
        {
            json.WriteStringValue(n);
        }
        json.WriteEndArray();
    }

    private static ShopRecord Parse(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text);
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out JsonElement version) || version.GetInt32() != FormatVersion)
        {
            throw new FormatException("not a shop record of a known version");
        }
        var record = new ShopRecord();
        foreach (JsonProperty fund in root.GetProperty("funds").EnumerateObject())
        {
            int amount = fund.Value.GetInt32();
            if (amount < 0)
            {
                throw new FormatException($"negative funds of '{fund.Name}'");
            }
            record.Funds[fund.Name] = amount;
        }
        ReadNames(root.GetProperty("owned"), record.Owned);
        ReadNames(root.GetProperty("selected"), record.Selected);
        return record;
    }

    private static void ReadNames(JsonElement array, SortedSet<string> into)
    {
        foreach (JsonElement name in array.EnumerateArray())
        {
            into.Add(name.GetString() ?? throw new FormatException("an item name is null"));
        }
    }
}
