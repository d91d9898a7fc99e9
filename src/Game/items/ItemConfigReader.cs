/*
 * Turns the configuration text into typed item configs in a single pass. Read checks the outer
 * shape, then hands each array entry to ReadItem, which picks the config class by id and reads its
 * members through a Context. The Context holds the file's names, and the JSON path is passed down
 * and extended at every step, so an error can name the exact spot. Errors throw and end the whole
 * read, while a short strength list only adds a line to the problems and trims that item.
 */
using System.Text.Json;
using Skitter.Platform;

namespace Skitter.Items;

/// <summary>
/// Reads the item configuration: one object per item, in <see cref="Item"/> order, each with its
/// name, shop picture, shop levels (description and price of the next level) and its strength at
/// every level. A file that cannot describe the four items is an <see cref="ItemDataException"/>
/// naming the file and the JSON path. A strength list shorter than the levels is reported in
/// <c>problems</c> the same way, and that item's levels are cut to the ones its strengths cover, so a
/// stored level can never look past either list.
/// </summary>
public static class ItemConfigReader
{
    /// <summary>
    /// The returned list is in Item order, so a config's index equals the value of its id. Either
    /// loadSprite or problems may be null: sprites then stay null, or the report is dropped while
    /// the trimming still happens.
    /// </summary>
    public static List<ItemConfig> Read(string text, string file, string fullPath, Func<string, Texture> loadSprite, List<string> problems)
    {
        // Read like every data file: a syntax error, or an escape that is half a surrogate pair, is the file's own error with its line and byte.
        var doc = JsonPaths.ParseDataFile(text, JsonPaths.DataFileOptions(16), (place, detail, cause) => new ItemDataException(file, fullPath, place, detail, cause));
        // The elements are views into the document and die with it, so everything must be copied
        // into the configs inside this block. The lists are filled at once, not lazily, for the
        // same reason.
        using (doc)
        {
            var reader = new Context(file, fullPath);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("items", out var items) || items.ValueKind != JsonValueKind.Array)
                throw reader.Error("$", "expected an object with an array 'items'");
            int count = items.GetArrayLength();
            // Counting before the loop reports a missing or surplus entry as a wrong count rather
            // than as a confusing id mismatch further on.
            if (count != PlayerJSON.ItemCount)
                throw reader.Error("$.items", $"expected {PlayerJSON.ItemCount} items (coin, shield, shoes, lightning), found {count}");
            var configs = new List<ItemConfig>(count);
            int i = 0;
            foreach (var entry in items.EnumerateArray())
            {
                string at = $"$.items[{i}]";
                var config = ReadItem(reader, entry, at, (Item)i, loadSprite);
                if (config.StatCount < config.itemLevels.Count)
                {
                    // The exception is built only for its message and not thrown, which gives the
                    // report the same form as a real error.
                    problems?.Add(reader.Error(at + ".itemLevelStats",
                        $"{config.StatCount} strengths for {config.itemLevels.Count} levels; the shop stops at level {Math.Max(0, config.StatCount - 1)}").Message);
                    // With 5 levels and 3 strengths this removes 2 entries from index 3, leaving
                    // levels 0 to 2. With no strengths one level is still kept, and StatAt then
                    // answers with the default value.
                    config.itemLevels.RemoveRange(Math.Max(1, config.StatCount), config.itemLevels.Count - Math.Max(1, config.StatCount));
                }
                configs.Add(config);
                i++;
            }
            return configs;
        }
    }

    private static ItemConfig ReadItem(Context r, JsonElement e, string at, Item expected, Func<string, Texture> loadSprite)
    {
        if (e.ValueKind != JsonValueKind.Object) throw r.Error(at, "expected an object");
        string idText = r.String(e, at, "id");
        // Case counts: "coin" is refused where "Coin" is expected. The comparison with the
        // expected item is what ties an id to its place in the array.
        if (!Enum.TryParse<Item>(idText, false, out var id) || !Enum.IsDefined(id) || id != expected)
            throw r.Error(at + ".id", $"expected \"{expected}\" here (items go in the order coin, shield, shoes, lightning), found \"{idText}\"");
        // The id is a defined item by now, so the last arm can only be lightning. The strengths
        // are read before the name and the levels, so an error in them is the one reported first.
        ItemConfig config = id switch
        {
            Item.Coin => new CoinConfig { itemLevelStats = r.List(e, at, "itemLevelStats", (s, p) => r.Number(s, p, 0f, 100f)) },
            Item.Shield => new ShieldConfig { itemLevelStats = r.List(e, at, "itemLevelStats", (s, p) => new ShieldFeature(r.Number(r.Member(s, p, "time"), p + ".time", 0.1f, 600f), r.Bool(s, p, "canBeBroken"))) },
            Item.Shoes => new ShoesConfig { itemLevelStats = r.List(e, at, "itemLevelStats", (s, p) => new ShoesFeature(r.Number(r.Member(s, p, "time"), p + ".time", 0.1f, 600f), r.Number(r.Member(s, p, "speed"), p + ".speed", 0.1f, 10f))) },
            _ => new LightningConfig { itemLevelStats = r.List(e, at, "itemLevelStats", (s, p) => (int)r.Whole(s, p, 0, 1000)) },
        };
        config.id = id;
        config.name = r.String(e, at, "name");
        string sprite = r.String(e, at, "sprite");
        config.sprite = loadSprite?.Invoke(sprite);
        // A level without an upgrade text gets an empty string, so readers of the field need no
        // null check.
        config.itemLevels = r.List(e, at, "itemLevels", (s, p) => new ItemLevelInfor(r.String(s, p, "descriptions"), (int)r.Whole(r.Member(s, p, "price"), p + ".price", 0, PlayerRecordReader.MaxAmount))
        {
            upgrade = r.OptionalString(s, p, "upgrade") ?? "",
        });
        // One level at least keeps HighestLevel from going below 0, and the trimming in Read
        // relies on it too.
        if (config.itemLevels.Count == 0) throw r.Error(at + ".itemLevels", "an item needs at least one level");
        return config;
    }

    private sealed class Context
    {
        private readonly string file, fullPath;

        public Context(string file, string fullPath) { this.file = file; this.fullPath = fullPath; }

        public ItemDataException Error(string at, string detail) => new(file, fullPath, at, detail);

        /// <summary>
        /// A missing member is reported at the parent's path, since it has no place of its own; a
        /// member of the wrong type is reported by the callers at its own path.
        /// </summary>
        public JsonElement Member(JsonElement e, string at, string name)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Error(at, "expected an object");
            if (!e.TryGetProperty(name, out var v)) throw Error(at, $"missing '{name}'");
            return v;
        }

        public string String(JsonElement e, string at, string name)
        {
            var v = Member(e, at, name);
            if (v.ValueKind != JsonValueKind.String) throw Error($"{at}.{name}", "expected a string");
            return v.GetString();
        }

        /// <summary>A string member that may be left out (null then).</summary>
        public string OptionalString(JsonElement e, string at, string name)
        {
            // Only an absent member gives null. One that is present but not a string, a JSON null
            // included, still goes to String and throws.
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out _)) return null;
            return String(e, at, name);
        }

        public bool Bool(JsonElement e, string at, string name)
        {
            var v = Member(e, at, name);
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error($"{at}.{name}", "expected true or false");
            return v.GetBoolean();
        }

        /// <summary>
        /// Takes the value itself with its full path, not a parent and a name, so it serves bare
        /// list elements as well as members fetched through Member. The range is checked on the
        /// double, before narrowing to float.
        /// </summary>
        public float Number(JsonElement v, string at, float min, float max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d))
                throw Error(at, "expected a number");
            if (d < min || d > max) throw Error(at, $"{d} is outside {min}..{max}");
            return (float)d;
        }

        /// <summary>
        /// A fraction such as 2.5 is refused, not rounded. The caller's range also guards its cast
        /// to int: a lightning strength is at most 1000.
        /// </summary>
        public long Whole(JsonElement v, string at, long min, long max)
        {
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long n)) throw Error(at, "expected a whole number");
            if (n < min || n > max) throw Error(at, $"{n} is outside {min}..{max}");
            return n;
        }

        /// <summary>
        /// Each element is read with its own path, such as $.items[1].itemLevelStats[0], and the
        /// first bad one ends the read. An empty array gives an empty list, so a caller that needs
        /// entries must check for them.
        /// </summary>
        public List<T> List<T>(JsonElement e, string at, string name, Func<JsonElement, string, T> read)
        {
            var v = Member(e, at, name);
            if (v.ValueKind != JsonValueKind.Array) throw Error($"{at}.{name}", "expected an array");
            var list = new List<T>(v.GetArrayLength());
            int i = 0;
            foreach (var item in v.EnumerateArray()) list.Add(read(item, $"{at}.{name}[{i++}]"));
            return list;
        }
    }
}
