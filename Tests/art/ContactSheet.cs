/*
 * Draws panels of generated art and joins them into one PNG for a person to look at. Each call of
 * Panel starts a new runtime, places a camera, lets the given action fill the scene, steps once
 * and paints the frame into a bitmap that is added to a shared list. Save then lays the bitmaps
 * out in the order of those calls, so it has to come last. Dispose frees the bitmaps and leaves an
 * empty runtime behind.
 */
using System.Numerics;
using Game.art.figures;
using Game.art.items;
using Game.art.monsters;
using Game.art.village;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using Platform.World2D;
using SkiaSharp;
using Xunit.Abstractions;
using static Tests.art.ArtKit;

namespace Tests.art;

/// <summary>
/// Not a check: run with --filter Category=Benchmark to draw the contact sheet of the generated art
/// (figures, faces and hair, tiers, fashion, poses, monsters, the village, battle backdrops, icons) into the
/// file named by ART_SHEET (default: art-sheet.png in the temporary folder) and print the generation times.
/// </summary>
[Trait("Category", "Benchmark")]
public class ContactSheet(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Size in pixels of one panel, both when it is painted and when it is placed on the sheet, so
    /// panels are copied without scaling.
    /// </summary>
    const int PanelWidth = 1280;
    const int PanelHeight = 720;
    /// <summary>
    /// With two columns the sheet is 2560 pixels wide; its height follows from the number of
    /// panels.
    /// </summary>
    const int Columns = 2;

    /// <summary>
    /// Owns the painted bitmaps from Panel until Dispose. Their order here decides their place on
    /// the sheet.
    /// </summary>
    readonly List<(string Title, SKBitmap Picture)> panels = [];

    [Fact]
    public void Draws_the_contact_sheet()
    {
        Log.EchoToConsole = false;
        Panel("Four classes", 2.1f, new Vector2(0, 1.05f), () =>
        {
            // The first figure wears only the bare body, as a reference beside the four dressed
            // ones.
            Figure(new Vector2(-2.9f, 0), 0, 0, "#393939", CharacterArt.NudeLook);
            Figure(new Vector2(-1.45f, 0), 6, 4, "#C0392B", "Look/AE0006", "Look/SM0006", "Look/SS0006");
            Figure(new Vector2(0, 0), 1, 0, "#2E86C1", "Look/AD0010", "Look/KM0010", "Look/KS0010");
            Figure(new Vector2(1.45f, 0), 3, 3, "#27AE60", "Look/AR0014", "Look/BM0014", "Look/BS0014");
            Figure(new Vector2(2.9f, 0), 2, 2, "#F2D16B", "Look/AH0018", "Look/MM0018", "Look/MS0018");
        });
        Panel("Faces and hair", 2.9f, new Vector2(0, 1.5f), () =>
        {
            string[] colors = ["#393939", "#F2D16B", "#C0392B", "#2E86C1", "#27AE60", "#8E44AD", "#ECF0F1", "#E67E22", "#6C3915"];
            // Two rows of nine: x runs from -6.3 to 6.34, and the tenth figure starts the lower
            // row. There are nine colours, so figures i and i + 9, one above the other, share a
            // colour and differ in hair style.
            for (var i = 0; i < 18; i++)
                Figure(new Vector2(-6.3f + (i % 9) * 1.58f, i < 9 ? 2.0f : -0.4f), i % CharacterArt.FaceStyles, i, colors[i % colors.Length], CharacterArt.NudeLook);
        });
        Panel("Tiers", 2.5f, new Vector2(0, 1.25f), () =>
        {
            int[] tiers = [1, 4, 6, 8, 11, 13, 15, 17, 19, 20];
            for (var i = 0; i < tiers.Length; i++)
            {
                var t = tiers[i];
                // The position picks the class and the list picks the tier. At i = 4 the tier is
                // 11 and 4 % 4 = 0, which gives Look/AD0011, Look/KM0011 and Look/KS0011; the
                // format pads the tier to four digits.
                var (suit, main, sub) = (i % 4) switch { 0 => ("AD", "KM", "KS"), 1 => ("AE", "SM", "SS"), 2 => ("AR", "BM", "BS"), _ => ("AH", "MM", "MS") };
                Figure(new Vector2(-3.4f + (i % 5) * 1.7f, i < 5 ? 1.35f : -0.9f), i, i, "#6C3915", $"Look/{suit}{t:0000}", $"Look/{main}{t:0000}", $"Look/{sub}{t:0000}");
            }
        });
        Panel("Fashion sets", 2.3f, new Vector2(0, 1.2f), () =>
        {
            string[] sets = ["ANGEL", "BEACH", "DEMON", "PIRATE", "SAMURAI", "WINTER"];
            string[] classes = ["Sword", "Knight", "Archer", "Mage", "Sword", "Mage"];
            for (var i = 0; i < sets.Length; i++)
            {
                // Set and weapon class are paired by index, so the two arrays must keep the same
                // length. At i = 3 this is PIRATE with Mage, first in the lower row.
                var (s, cls) = (sets[i], classes[i]);
                Figure(new Vector2(-3.2f + (i % 3) * 3.2f, i < 3 ? 1.25f : -1.0f), i + 3, i + 6, "#F2D16B",
                    $"Look/FSUIT_{s}", $"Look/WING_{s}", $"Look/HAT_{s}", $"Look/MASK_{s}", $"Look/FWEAPON_{s}/{cls}", $"Look/FSUB_{s}/{cls}");
            }
            // These four stand in the gaps at x = -1.6 and 1.6 between the six sets. Hair -1 adds
            // no hair style, leaving the hair to the wig. A FACE look also clears the normal face,
            // while the last figure has none and keeps face style 0.
            Figure(new Vector2(-1.6f, 1.25f), 0, -1, "#393939", "Look/WIG_01", "Look/FACE_01", "Look/AURA_FLAME", "Look/AE0003", "Look/SM0003");
            Figure(new Vector2(1.6f, 1.25f), 0, -1, "#393939", "Look/WIG_03", "Look/FACE_03", "Look/AURA_STAR", "Look/AH0009", "Look/MM0009");
            Figure(new Vector2(-1.6f, -1.0f), 0, -1, "#393939", "Look/WIG_02", "Look/FACE_02", "Look/AURA_FROST", "Look/AD0016", "Look/KM0016");
            Figure(new Vector2(1.6f, -1.0f), 0, -1, "#393939", "Look/WIG_04", "Look/AR0020", "Look/BM0020", "Look/BS0020");
        });
        Panel("Poses", 2.1f, new Vector2(0, 1.0f), () =>
        {
            // Time is a fraction of the clip, not seconds: 0.25 is a quarter of the way through,
            // whatever the clip's length.
            var controller = CharacterArt.Controller;
            (string State, float Time, string[] Looks)[] poses =
            [
                ("Sword_Attack_1", 0.27f, ["Look/AE0008", "Look/SM0008", "Look/SS0008"]),
                ("Knight_Attack_1", 0.5f, ["Look/AD0012", "Look/KM0012", "Look/KS0012"]),
                ("Bow_Attack_1", 0.55f, ["Look/AR0009", "Look/BM0009", "Look/BS0009"]),
                ("Mage_Attack_1", 0.58f, ["Look/AH0013", "Look/MM0013", "Look/MS0013"]),
                ("Cast", 0.5f, ["Look/AH0005", "Look/MM0005"]),
                ("walk", 0.25f, ["Look/AE0002", "Look/SM0002"]),
                ("Hit", 0.25f, ["Look/AD0004", "Look/KM0004", "Look/KS0004"]),
                ("Dead", 0.9f, ["Look/AR0003", "Look/BM0003"]),
            ];
            for (var i = 0; i < poses.Length; i++)
            {
                var rig = Figure(new Vector2(-2.7f + (i % 4) * 1.8f, i < 4 ? 1.1f : -0.9f), i, i + 2, "#6C3915", poses[i].Looks);
                // Pose sets the animator's speed to 0, so the step that Panel makes afterwards
                // does not move the figure past the chosen moment.
                Pose(rig, controller, poses[i].State, poses[i].Time);
            }
        });
        Panel("Monsters", 3.2f, new Vector2(0, 1.9f), () =>
        {
            // Biomes go down and kinds go across. Kind 2 of biome 1 stands at x = -4.6 + 3.0 =
            // -1.6 and y = 3.3 - 1.9 = 1.4.
            for (var b = 0; b < MonsterArt.Biomes.Count; b++)
                for (var k = 0; k < MonsterArt.Kinds.Count; k++)
                {
                    var rig = SpriteRig.Build(MonsterArt.Rig(MonsterArt.Kinds[k], MonsterArt.Biomes[b]), MonsterArt.Library);
                    rig.Transform.Position = new Vector3(-4.6f + k * 1.5f, 3.3f - b * 1.9f, 0);
                }
            // Three bosses to the right of the grid, two above and one below. The index k + 1
            // needs at least four kinds, and k at least three biomes.
            for (var k = 0; k < 3; k++)
            {
                var rig = SpriteRig.Build(MonsterArt.Rig(MonsterArt.Kinds[k + 1], MonsterArt.Biomes[k], boss: true), MonsterArt.Library);
                rig.Transform.Position = new Vector3(1.6f + (k % 2) * 2.6f, k < 2 ? 2.4f : -0.6f, 0);
            }
        });
        Panel("Village", 5f, new Vector2(0, 3.4f), () => Backdrop(VillageArt.Layers, VillageArt.Library, () =>
        {
            // The stands get order -1, the tree -2 to stand behind them, and the lamp, fountain
            // and bush 0 to stand in front.
            string[] order = ["mail", "shop", "forge", "adventure_gate", "storage", "guild"];
            for (var i = 0; i < order.Length; i++) Prop(VillageArt.Library, VillageArt.Key(order[i]), new Vector2(-7.5f + i * 3.1f, 0.3f), -1);
            Prop(VillageArt.Library, VillageArt.Key("tree"), new Vector2(-9f, 0.35f), -2);
            Prop(VillageArt.Library, VillageArt.Key("lamp"), new Vector2(-3.0f, 0.3f), 0);
            Prop(VillageArt.Library, VillageArt.Key("fountain"), new Vector2(3.2f, 0.25f), 0);
            Prop(VillageArt.Library, VillageArt.Key("bush"), new Vector2(6.0f, 0.25f), 0);
            Figure(new Vector2(-1.2f, 0), 2, 3, "#C0392B", "Look/AE0005", "Look/SM0005", "Look/SS0005");
            Figure(new Vector2(0.6f, 0), 4, 5, "#2E86C1", "Look/FSUIT_ANGEL", "Look/WING_ANGEL", "Look/HAT_ANGEL", "Look/FWEAPON_ANGEL/Mage");
        }));
        Panel("Village stands", 5f, new Vector2(0, 3.4f), () => Backdrop(VillageArt.Layers, VillageArt.Library, () =>
        {
            string[] order = ["quests", "arena", "boss_gate", "portal", "fence", "pine"];
            for (var i = 0; i < order.Length; i++) Prop(VillageArt.Library, VillageArt.Key(order[i]), new Vector2(-7.2f + i * 3.0f, 0.3f), -1);
        }));
        // The action runs inside Panel before the next turn of the loop, so each panel shows its
        // own biome: its backdrop, three of its monsters with the third as a boss, and one figure.
        foreach (var biome in BiomeArt.Biomes)
            Panel("Biome " + biome, 5f, new Vector2(0, 3.4f), () => Backdrop(BiomeArt.Layers(biome), BiomeArt.Library(biome)!, () =>
            {
                for (var k = 0; k < 3; k++)
                {
                    var rig = SpriteRig.Build(MonsterArt.Rig(MonsterArt.Kinds[k], biome, boss: k == 2), MonsterArt.Library);
                    rig.Transform.Position = new Vector3(1.5f + k * 2.2f, 0, 0);
                }
                Figure(new Vector2(-3f, 0), 1, 0, "#393939", "Look/AD0015", "Look/KM0015", "Look/KS0015");
            }));
        Panel("Icons", 5f, new Vector2(0, 0), () =>
        {
            string[] codes =
            [
                "SM0001", "SM0006", "SM0011", "SM0016", "SM0020", "SS0012", "KM0005", "KS0014", "BM0009", "BS0010", "MM0013", "MS0018",
                "AD0003", "AE0007", "AH0011", "AR0019", "ER0005", "NK0010", "RG0015", "RUNE_POW1", "RUNE_WIS3", "AURA_FLAME", "HAT_PIRATE", "MASK_BEACH",
                "WING_DEMON", "FSUIT_SAMURAI", "FWEAPON_ANGEL", "FSUB_WINTER", "WIG_03", "FACE_01", "HAIRSTYLE05", "HAIRCOLOR03", "ENERGY002", "EXP003", "COIN001", "COIN003",
                "DIAMOND002", "LEGENDSPINCOIN", "BOX_STARTER", "BOX_RUNE", "KEYDUN001", "FORTUNETICKET01", "IRON", "IRON2", "WOOD01", "CYSTAL03", "UPSTONE12", "CARD10",
                "FISH02", "FISH11", "BAIT01", "RESETSKILL01", "SKILLBOOK01", "RedSoul02", "YellowSoul03", "WhiteSoul01",
            ];
            // Twelve icons to a row. Index 25, FSUIT_SAMURAI, falls in column 1 of row 2, at x =
            // -7.2 + 1.3 = -5.9 and y = 3.6 - 3.0 = 0.6.
            for (var i = 0; i < codes.Length; i++)
            {
                var o = new SceneObject(codes[i]);
                o.Transform.Position = new Vector3(-7.2f + (i % 12) * 1.3f, 3.6f - (i / 12) * 1.5f, 0);
                o.Transform.LocalScale = new Vector3(1.4f, 1.4f, 1);
                o.AddBehaviour<SpriteRenderer>(r => r.Sprite = ItemIcons.Find("Icon/" + codes[i]));
            }
        });
        Save();
    }

    /// <summary>Parallax layers laid out as the camera at x = 0 sees them, then what stands in front.</summary>
    static void Backdrop(IReadOnlyList<BackdropLayer> layers, SpriteLibrary library, Action front)
    {
        // Each layer is placed three times, one width apart, to fill the view to both sides. A
        // layer 20 wide goes to x = -30, -10 and 10. Orders start at -100 and rise with the index,
        // so later layers cover earlier ones.
        for (var i = 0; i < layers.Count; i++)
            for (var copy = -1; copy <= 1; copy++)
                Prop(library, layers[i].Key, new Vector2(copy * layers[i].Width - layers[i].Width / 2, layers[i].Bottom), -100 + i, "Background");
        front();
    }

    static void Prop(SpriteLibrary library, string key, Vector2 at, int order, string layer = "Default")
    {
        var o = new SceneObject(key);
        o.Transform.Position = new Vector3(at, 0);
        o.AddBehaviour<SpriteRenderer>(r =>
        {
            // A missing key stops the run with its name; a renderer with no sprite would only
            // leave a gap that is easy to overlook.
            r.Sprite = library.Find(key) ?? throw new InvalidOperationException("no sprite " + key);
            r.SortingLayer = layer;
            r.OrderInLayer = order;
        });
    }

    void Panel(string title, float size, Vector2 at, Action build)
    {
        // A new runtime for each panel keeps the objects of the previous one out of the picture.
        // It must come before the camera and the build, which create their objects in the current
        // runtime.
        GameRuntime.StartNew(manualClock: true);
        MainCamera(size, at).BackgroundColor = Color.Hex("#2B2F5C");
        build();
        // One step lets the behaviours act on the new scene, such as an animator applying its
        // pose, before the frame is collected.
        GameRuntime.Current.Step();
        // The painter's texture images are freed at the end of the panel. The bitmap it returns is
        // separate and lives on in the list.
        using var painter = new FramePicture();
        panels.Add((title, painter.Paint(FrameRenderer.Build(), PanelWidth, PanelHeight)));
    }

    void Save()
    {
        // Rounds up, so an odd count gets a row of its own: 13 panels give (13 + 1) / 2 = 7 rows.
        // The cell left over stays black.
        var rows = (panels.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(PanelWidth * Columns, PanelHeight * rows);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Black);
            for (var i = 0; i < panels.Count; i++)
            {
                // Fills row by row: panel 5 goes to column 1 of row 2, at pixel (1280, 1440).
                var (x, y) = (i % Columns * PanelWidth, i / Columns * PanelHeight);
                using var image = SKImage.FromBitmap(panels[i].Picture);
                canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Linear));
            }
        }
        var path = Environment.GetEnvironmentVariable("ART_SHEET") ?? Path.Combine(Path.GetTempPath(), "art-sheet.png");
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        // Replaces a sheet already at that path. The folder has to exist, as WriteAllBytes does
        // not create it.
        File.WriteAllBytes(path, data.ToArray());
        output.WriteLine($"Contact sheet: {path}");
    }

    public void Dispose()
    {
        foreach (var (_, picture) in panels) picture.Dispose();
        // Leaves an empty scene, so code that runs next in this process does not find the last
        // panel's objects.
        GameRuntime.StartNew(manualClock: true);
        GC.SuppressFinalize(this);
    }
}
