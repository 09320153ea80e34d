/*
 * Renders groups of generated figures and tiles them into one PNG for viewing by eye. The single
 * fact calls Panel once for each group; Panel builds the scene in a fresh game runtime, steps it
 * once, paints the frame to a bitmap and adds it to the panels list. Save then copies that list
 * into a two-column grid and writes the file. Save must run after the last Panel call, and the
 * bitmaps stay alive until Dispose.
 */
using System.Numerics;
using Game.lobby.art;
using Platform.Core;
using Platform.Engine;
using Platform.Rendering;
using SkiaSharp;
using Xunit.Abstractions;
using static Tests.Art.ArtKit;

namespace Tests.Art;

/// <summary>
/// Not a check: run with --filter Category=Benchmark to draw the contact sheet of the generated art
/// (figures, faces and hair, tiers, fashion, poses, monsters, the village, battle backdrops, icons) into the
/// file named by ART_SHEET (default: art-sheet.png in the temporary folder) and print the generation times.
/// </summary>
[Trait("Category", "Benchmark")]
public class ContactSheet(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Size of one panel in pixels. The four panels in two columns make a sheet of 2560 by 1440.
    /// </summary>
    const int PanelWidth = 1280;
    const int PanelHeight = 720;
    const int Columns = 2;

    /// <summary>
    /// Owns the painted bitmaps in drawing order; the index decides the place on the sheet, and
    /// Dispose frees them.
    /// </summary>
    readonly List<(string Title, SKBitmap Picture)> panels = [];

    [Fact]
    public void Draws_the_contact_sheet()
    {
        Log.EchoToConsole = false;
        Panel("Four classes", 1.9f, new Vector2(0, 1.05f), () =>
        {
            Figure(new Vector2(-3.2f, 0), 0, 0, "#393939", CharacterArt.NudeLook);
            Figure(new Vector2(-1.6f, 0), 6, 4, "#C0392B", "Look/AE0006", "Look/SM0006", "Look/SS0006");
            Figure(new Vector2(0, 0), 1, 0, "#2E86C1", "Look/AD0010", "Look/KM0010", "Look/KS0010");
            Figure(new Vector2(1.6f, 0), 3, 3, "#27AE60", "Look/AR0014", "Look/BM0014", "Look/BS0014");
            Figure(new Vector2(3.2f, 0), 2, 2, "#F2D16B", "Look/AH0018", "Look/MM0018", "Look/MS0018");
        });
        Panel("Faces and hair", 2.6f, new Vector2(0, 1.6f), () =>
        {
            string[] colors = ["#393939", "#F2D16B", "#C0392B", "#2E86C1", "#27AE60", "#8E44AD", "#ECF0F1", "#E67E22", "#6C3915"];
            // Two rows of nine. Figure 10, for example, lands in column 1 of the lower row at x =
            // -6.3 + 1.58 = -4.72. With nine colours, the two figures of a column share theirs.
            for (var i = 0; i < 18; i++)
                Figure(new Vector2(-6.3f + (i % 9) * 1.58f, i < 9 ? 2.0f : -0.4f), i % CharacterArt.FaceStyles, i, colors[i % colors.Length], CharacterArt.NudeLook);
        });
        Panel("Tiers", 2.5f, new Vector2(0, 1.25f), () =>
        {
            int[] tiers = [1, 4, 6, 8, 11, 13, 15, 17, 19, 20];
            for (var i = 0; i < tiers.Length; i++)
            {
                var t = tiers[i];
                // The remainder picks which set of look prefixes goes with a tier, so neighbours
                // differ. At i = 5 the tier is 13 and the remainder 1, which gives Look/AE0013,
                // Look/SM0013 and Look/SS0013.
                var (suit, main, sub) = (i % 4) switch { 0 => ("AD", "KM", "KS"), 1 => ("AE", "SM", "SS"), 2 => ("AR", "BM", "BS"), _ => ("AH", "MM", "MS") };
                Figure(new Vector2(-3.4f + (i % 5) * 1.7f, i < 5 ? 1.35f : -0.9f), i, i, "#6C3915", $"Look/{suit}{t:0000}", $"Look/{main}{t:0000}", $"Look/{sub}{t:0000}");
            }
        });
        Panel("Fashion sets", 2.3f, new Vector2(0, 1.2f), () =>
        {
            string[] sets = ["ANGEL", "BEACH", "DEMON", "PIRATE", "SAMURAI", "WINTER"];
            // Runs parallel to sets: the class at an index picks the weapon and sub looks of that
            // set, so both arrays must keep the same length.
            string[] classes = ["Sword", "Knight", "Archer", "Mage", "Sword", "Mage"];
            for (var i = 0; i < sets.Length; i++)
            {
                var (s, cls) = (sets[i], classes[i]);
                Figure(new Vector2(-3.2f + (i % 3) * 3.2f, i < 3 ? 1.25f : -1.0f), i + 3, i + 6, "#F2D16B",
                    $"Look/FSUIT_{s}", $"Look/WING_{s}", $"Look/HAT_{s}", $"Look/MASK_{s}", $"Look/FWEAPON_{s}/{cls}", $"Look/FSUB_{s}/{cls}");
            }
            // The sets above stand at x = -3.2, 0 and 3.2; these four fill the gaps at -1.6 and
            // 1.6 in both rows.
            Figure(new Vector2(-1.6f, 1.25f), 0, -1, "#393939", "Look/WIG_01", "Look/FACE_01", "Look/AURA_FLAME", "Look/AE0003", "Look/SM0003");
            Figure(new Vector2(1.6f, 1.25f), 0, -1, "#393939", "Look/WIG_03", "Look/FACE_03", "Look/AURA_STAR", "Look/AH0009", "Look/MM0009");
            Figure(new Vector2(-1.6f, -1.0f), 0, -1, "#393939", "Look/WIG_02", "Look/FACE_02", "Look/AURA_FROST", "Look/AD0016", "Look/KM0016");
            Figure(new Vector2(1.6f, -1.0f), 0, -1, "#393939", "Look/WIG_04", "Look/AR0020", "Look/BM0020", "Look/BS0020");
        });
        Save();
    }

    void Panel(string title, float size, Vector2 at, Action build)
    {
        // The new runtime comes first, so the camera and figures made next belong to this panel
        // alone.
        GameRuntime.StartNew(manualClock: true);
        MainCamera(size, at).BackgroundColor = Color.Hex("#2B2F5C");
        build();
        GameRuntime.Current.Step();
        using var painter = new FramePicture();
        // The painter is disposed on return, while the bitmap it gave lives on in the list.
        panels.Add((title, painter.Paint(FrameRenderer.Build(), PanelWidth, PanelHeight)));
    }

    void Save()
    {
        // Rounds up, so five panels would get three rows.
        var rows = (panels.Count + Columns - 1) / Columns;
        using var sheet = new SKBitmap(PanelWidth * Columns, PanelHeight * rows);
        // The canvas is closed by its own block before the sheet is encoded.
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Black);
            for (var i = 0; i < panels.Count; i++)
            {
                var (x, y) = (i % Columns * PanelWidth, i / Columns * PanelHeight);
                using var image = SKImage.FromBitmap(panels[i].Picture);
                canvas.DrawImage(image, x, y, new SKSamplingOptions(SKFilterMode.Linear));
            }
        }
        var path = Environment.GetEnvironmentVariable("ART_SHEET") ?? Path.Combine(Path.GetTempPath(), "art-sheet.png");
        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
        output.WriteLine($"Contact sheet: {path}");
    }

    public void Dispose()
    {
        foreach (var (_, picture) in panels) picture.Dispose();
        // Replaces the last panel's scene, so that code running later does not meet its figures.
        GameRuntime.StartNew(manualClock: true);
        GC.SuppressFinalize(this);
    }
}
