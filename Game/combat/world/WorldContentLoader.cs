/*
 * Turns JSON text into the tree of continents, biomes, chapters and waves that WorldContent
 * caches. Load parses the text, then one Reader walks down the levels; each level's method builds
 * its own object and returns null when it must be left out, which the level above skips. The
 * levels share the Reader's place text, so each sets it before checking anything, and a level that
 * goes on after its children sets it back. Values pass through small helpers that log and return a
 * fallback. Backdrops, monster templates and drop tables stay unset here until
 * WorldContent.Prepare makes them.
 */
using System.Text.Json;
using Game.art.village;
using Game.combat.content;
using Game.shell.startup;
using Platform.Core;

namespace Game.combat.world;

/// <summary>
/// Reads the world of the adventure (the "world" asset of the "combat" bundle, written by
/// Content/combat/tools/make_world.py): continents, their biomes, the biomes' chapters with their monster
/// waves, strength and drop tables. Every value is checked: a bad value is logged with its place and left
/// at its default; a wave that names a unit the fight's content lacks, a chapter left without waves and a
/// biome left without chapters are logged and left out.
/// </summary>
public static class WorldContentLoader
{
    public const string Asset = "world";

    /// <summary>
    /// Lets the content carry comments and trailing commas, which the parser's defaults would
    /// reject as a JsonException, leaving the whole map empty.
    /// </summary>
    static readonly JsonDocumentOptions options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The continents of the text; <paramref name="units"/> tells which unit names exist (null: any).</summary>
    public static List<ContinentData> Load(string? json, Func<string, bool>? units = null)
    {
        // Each failure below returns this list still empty, so callers never get null.
        var continents = new List<ContinentData>();
        if (json == null)
        {
            Log.Error("World content: the asset \"" + Asset + "\" is missing; the world map stays empty.");
            return continents;
        }
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, options);
        }
        catch (JsonException e)
        {
            Log.Error("World content: \"" + Asset + "\" is not valid JSON: " + e.Message);
            return continents;
        }
        // The elements read from the document are unusable once it is disposed, so all reading
        // happens inside this block. The result holds only strings and numbers copied out, and may
        // outlive it.
        using (document)
        {
            var root = document.RootElement;
            // The kind is tested first because TryGetProperty throws on a root that is not an
            // object.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("continents", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error("World content: \"" + Asset + "\" holds no list of \"continents\".");
                return continents;
            }
            var reader = new Reader(units);
            var c = 0;
            // The count rises for refused entries too, so a logged number is the entry's place in
            // the text, counted from 1.
            foreach (var e in list.EnumerateArray())
                if (reader.Continent(e, ++c) is { } continent) continents.Add(continent);
        }
        return continents;
    }

    sealed class Reader(Func<string, bool>? units)
    {
        /// <summary>
        /// The place that Warn puts before its message, such as "continent 1 biome 2 chapter 3 wave
        /// 4". A child's method overwrites it, so a caller that still has keys to read must restore
        /// it, or later warnings would name the wrong place.
        /// </summary>
        string where = "";

        void Warn(string what) => Log.Warning($"World content: {where} {what}");

        public ContinentData? Continent(JsonElement e, int n)
        {
            where = "continent " + n;
            if (!IsObject(e)) return null;
            var continent = new ContinentData();
            // Progress indices already taken in this continent. Only biomes that were accepted
            // enter it, so one left out for having no chapters does not block its index.
            var biomeIndices = new HashSet<int>();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "name": continent.name = Text(p); break;
                    case "biomes":
                        var b = 0;
                        foreach (var item in Items(p))
                        {
                            if (Biome(item, n, ++b) is not { } biome) continue;
                            // The earlier biome keeps a shared index. If biome 1 writes index 1
                            // and biome 2 writes none, biome 2 defaults to 1 and is the one left
                            // out.
                            if (!biomeIndices.Add(biome.index))
                            {
                                where = $"continent {n} biome {b}";
                                Warn($"has the progress index {biome.index} of an earlier biome and is left out");
                                continue;
                            }
                            continent.BiomeDatas.Add(biome);
                        }
                        where = "continent " + n;
                        break;
                    default: Unknown(p); break;
                }
            // A continent without biomes is still returned, unlike an empty biome or chapter.
            return continent;
        }

        BiomeData? Biome(JsonElement e, int continent, int n)
        {
            where = $"continent {continent} biome {n}";
            if (!IsObject(e)) return null;
            // Without an "index" key the biome's place counts from 0: the second biome gets 1,
            // even when the first was left out.
            var biome = new BiomeData { index = n - 1 };
            var here = where;
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "biomeName": biome.biomeName = Text(p); break;
                    // The cast drops the fraction and Max lifts negatives: 2.9 gives 2 and -3
                    // gives 0.
                    case "index": biome.index = Math.Max(0, (int)Number(p, biome.index)); break;
                    case "art":
                        var art = Text(p);
                        if (BiomeArt.Biomes.Contains(art)) biome.art = art;
                        else Warn($"has the art \"{art}\", which is none of {string.Join(", ", BiomeArt.Biomes)}");
                        break;
                    case "biomeType":
                        // TryParse is case-sensitive here but also accepts digits as text;
                        // IsDefined turns away a number that has no named value.
                        if (p.Value.ValueKind == JsonValueKind.String && Enum.TryParse<BiomeType>(p.Value.GetString(), false, out var type) && Enum.IsDefined(type)) biome.biomeType = type;
                        else Warn("has a \"biomeType\" that is neither Adventure nor Dungeon");
                        break;
                    case "chapters":
                        var c = 0;
                        foreach (var item in Items(p))
                            if (Chapter(item, here, ++c) is { } chapter) biome.Chapters.Add(chapter);
                        where = here;
                        break;
                    default: Unknown(p); break;
                }
            // Checked after the loop because keys may come in any order. It also catches a biome
            // whose chapters were all refused.
            if (biome.Chapters.Count == 0)
            {
                Warn("has no chapter and is left out");
                return null;
            }
            return biome;
        }

        Chapter? Chapter(JsonElement e, string biome, int n)
        {
            where = $"{biome} chapter {n}";
            if (!IsObject(e)) return null;
            var chapter = new Chapter();
            var here = where;
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "level": chapter.level = Math.Max(1, (int)Number(p, 1)); break;
                    case "dropRate": chapter.dropRate = Number(p, chapter.dropRate); break;
                    case "powerMonsters": chapter.powerMonsters = (int)Number(p, 0); break;
                    // Only the literal false hides the chapter; any other value, even 0 or the
                    // text "false", shows it without a warning.
                    case "showChapter": chapter.showChapter = p.Value.ValueKind != JsonValueKind.False; break;
                    case "scale": chapter.scale = Scale(p); break;
                    case "itemDrop":
                        // Drop sets no place of its own, so its warnings name the chapter.
                        foreach (var item in Items(p))
                            if (Drop(item) is { } drop) chapter.drops.Add(drop);
                        break;
                    case "monsterStages":
                        var w = 0;
                        foreach (var item in Items(p))
                        {
                            where = $"{here} wave {++w}";
                            if (Wave(item) is { } wave) chapter.monsterStages.Add(wave);
                        }
                        where = here;
                        break;
                    default: Unknown(p); break;
                }
            if (chapter.monsterStages.Count == 0)
            {
                Warn("has no wave and is left out");
                return null;
            }
            return chapter;
        }

        MonsterStage? Wave(JsonElement e)
        {
            if (!IsObject(e)) return null;
            var wave = new MonsterStage();
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "unit": wave.unit = Text(p); break;
                    case "distance":
                        var d = Number(p, wave.distance);
                        if (d >= 0) wave.distance = d;
                        else Warn("has a \"distance\" below 0");
                        break;
                    // Without this key the scale stays null and Prepare uses the chapter's. With
                    // it, the wave's scale replaces the chapter's whole: if the chapter sets hp 3
                    // and the wave only attack 2, the 3 does not carry over.
                    case "scale": wave.scale = Scale(p); break;
                    case "tag":
                        var tag = Text(p);
                        if (tag is "" or UnitFactory.MiniBossTag) wave.tag = tag;
                        else Warn($"has the tag \"{tag}\"; a wave takes only \"{UnitFactory.MiniBossTag}\"");
                        break;
                    default: Unknown(p); break;
                }
            // An empty name is refused even when no unit check was given.
            if (wave.unit.Length == 0 || (units != null && !units(wave.unit)))
            {
                Warn($"names the unit \"{wave.unit}\", which is not in the fight's content, and is left out");
                return null;
            }
            return wave;
        }

        ChapterDrop? Drop(JsonElement e)
        {
            if (!IsObject(e)) return null;
            string item = "";
            int weight = 1, amount = 1;
            foreach (var p in e.EnumerateObject())
                switch (p.Name)
                {
                    case "item": item = Text(p); break;
                    // Weight may be 0, while an amount below 1 becomes 1. Whether the item exists
                    // is not checked here; WorldContent looks it up when it builds the table.
                    case "weight": weight = Math.Max(0, (int)Number(p, 1)); break;
                    case "amount": amount = Math.Max(1, (int)Number(p, 1)); break;
                    default: Unknown(p); break;
                }
            if (item.Length > 0) return new ChapterDrop(item, weight, amount);
            Warn("has a drop without an item");
            return null;
        }

        MonsterScale Scale(JsonProperty p)
        {
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                Warn("has a \"scale\" that is not an object");
                return MonsterScale.None;
            }
            // Factors the object does not name keep None's values. Each "with" below makes a
            // changed copy, so None itself stays as it is.
            var s = MonsterScale.None;
            foreach (var f in p.Value.EnumerateObject())
            {
                // Read before the name is known, so an unknown key holding text logs two warnings.
                // A factor that is not a number becomes 1.
                var v = Number(f, 1);
                if (v < 0)
                {
                    Warn($"has a scale \"{f.Name}\" below 0");
                    continue;
                }
                switch (f.Name)
                {
                    case "hp": s = s with { hp = v }; break;
                    case "attack": s = s with { attack = v }; break;
                    case "defend": s = s with { defend = v }; break;
                    case "exp": s = s with { exp = v }; break;
                    case "coin": s = s with { coin = v }; break;
                    default: Unknown(f); break;
                }
            }
            return s;
        }

        // ---- values ----

        bool IsObject(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Object) return true;
            Warn("is not an object and is left out");
            return false;
        }

        /// <summary>
        /// A value that is not a list yields no items, so the caller's loop does not run; for
        /// "chapters" or "monsterStages" that usually leads to the parent being left out as empty.
        /// </summary>
        IEnumerable<JsonElement> Items(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.Array) return p.Value.EnumerateArray();
            Warn($"has \"{p.Name}\" that are not a list");
            return [];
        }

        void Unknown(JsonProperty p) => Warn($"has an unknown key \"{p.Name}\"");

        /// <summary>
        /// Bad text gives "" rather than the field's default, so callers that need a real value
        /// test the result, as "art" and "unit" do.
        /// </summary>
        string Text(JsonProperty p)
        {
            if (p.Value.ValueKind == JsonValueKind.String) return p.Value.GetString()!;
            Warn($"has a \"{p.Name}\" that is not text");
            return "";
        }

        double Number(JsonProperty p, double fallback)
        {
            // A number too large for a double, such as 1e999, can read as infinity; the finite
            // test sends it to the fallback.
            if (p.Value.ValueKind == JsonValueKind.Number && double.IsFinite(p.Value.GetDouble())) return p.Value.GetDouble();
            Warn($"has a \"{p.Name}\" that is not a number");
            return fallback;
        }

        /// <summary>
        /// Calls with an int fallback also bind here, since float is the closer match. The cast to
        /// double picks the other overload; without it this method would call itself endlessly.
        /// </summary>
        float Number(JsonProperty p, float fallback) => (float)Number(p, (double)fallback);
    }
}
