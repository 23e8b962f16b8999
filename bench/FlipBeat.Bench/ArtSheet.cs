/*
 * Measures how long the game's sprites take to paint and writes images for judging them by eye.
 * Run drives it all in order: it times the painting on this thread, writes a table, times a second
 * library on the thread pool, then writes single sprites, contact sheets, mock frames and scene
 * frames. ContactSheet lays out one page and WritePage saves it. Label draws the text and can be
 * called from other classes too.
 */
using System.Diagnostics;
using FlipBeat.Engine;
using FlipBeat.Game.Content;

namespace FlipBeat.Bench;

/// <summary>
/// art-sheet [folder] [level]: paints every sprite once on this thread (timed), then writes a labelled contact
/// sheet and mock frames composed at 1920 x 1080 with the game's world scale (100 px per unit), and
/// frames of the real level scene played by the bot.
/// </summary>
public static class ArtSheet
{
    private const int CellW = 236;
    private const int CellH = 262;
    private const int Columns = 8;
    private const float PxPerUnit = 100f;

    public static int Run(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine("out", "art");
        Directory.CreateDirectory(folder);

        var watch = Stopwatch.StartNew();
        var entries = ArtLibrary.Catalogue();
        var registered = watch.Elapsed.TotalMilliseconds;
        var times = new List<(string Name, double Ms)>();
        var pixels = 0L;
        watch.Restart();
        // Environment.CpuUsage counts the whole process, so the difference taken after the loop
        // includes work done on other threads meanwhile.
        var cpu0 = Thread.CurrentThread.ManagedThreadId >= 0 ? Environment.CpuUsage.UserTime + Environment.CpuUsage.PrivilegedTime : TimeSpan.Zero;
        foreach (var e in entries)
        {
            var t0 = watch.Elapsed.TotalMilliseconds;
            // The pixels are dropped here; the call is made only for its time, and the files are
            // written later, outside the measurement.
            e.Sprite.GetPixels();
            times.Add((e.Sprite.Name, watch.Elapsed.TotalMilliseconds - t0));
            // The cast makes the product 64-bit before it is added to the running total.
            pixels += e.Sprite.Width * (long)e.Sprite.Height;
        }
        var total = watch.Elapsed.TotalMilliseconds;
        var cpu = (Environment.CpuUsage.UserTime + Environment.CpuUsage.PrivilegedTime - cpu0).TotalMilliseconds;
        Console.WriteLine($"art: {entries.Count} sprites, {pixels / 1e6:0.00} Mpx, catalogue {registered:0.0} ms");
        Console.WriteLine($"painting all on one thread: {total:0} ms wall clock, {cpu:0} ms processor time (the latter includes the JIT; the former suffers on a busy machine)");
        foreach (var (name, ms) in times.OrderByDescending(t => t.Ms).Take(8))
        {
            Console.WriteLine($"  {name,-20} {ms,7:0.0} ms");
        }

        var table = new List<string> { "name\tpixels\tpx per unit\tworld size at intended scale\ttinted\tnote" };
        foreach (var e in entries)
        {
            var w = e.IntendedWorldSize;
            table.Add($"{e.Sprite.Name}\t{e.Sprite.Width}x{e.Sprite.Height}\t{e.Sprite.PixelsPerUnit:0.##}\t{w.X:0.##} x {w.Y:0.##}{(e.IntendedScale != 1f ? $" (scale {e.IntendedScale:0.##})" : "")}\t{(e.Tinted ? "yes" : "")}\t{e.Note}");
        }
        var tablePath = Path.Combine(folder, "art-catalogue.tsv");
        File.WriteAllLines(tablePath, table);
        Console.WriteLine($"wrote {tablePath}");

        var parallel = Stopwatch.StartNew();
        // The pool timing works on an AssetLibrary of its own instead of the entries painted
        // above, and it includes registration as well as painting.
        var fresh = new FlipBeat.Engine.AssetLibrary();
        ArtLibrary.RegisterAll(fresh);
        ArtLibrary.Prepaint(fresh);
        Console.WriteLine($"painting all on the thread pool ({Environment.ProcessorCount} processors): {parallel.Elapsed.TotalMilliseconds:0} ms");

        var one = Path.Combine(folder, "sprites");
        Directory.CreateDirectory(one);
        foreach (var e in entries)
        {
            PngWriter.Write(Path.Combine(one, e.Sprite.Name + ".png"), e.Sprite.Width, e.Sprite.Height, e.Sprite.GetPixels());
        }
        Console.WriteLine($"wrote {entries.Count} sprites to {one}");

        var families = entries.GroupBy(e => e.Family).ToList();
        var page = new List<ArtEntry>();
        var pageNo = 1;
        var rowsOnPage = 0;
        foreach (var fam in families)
        {
            // Rounds up to whole rows: 8 sprites give (8 + 7) / 8 = 1 row, 9 give 2.
            var rows = (fam.Count() + Columns - 1) / Columns;
            // A family is never split between pages. With 3 rows placed, a family of 2 rows makes
            // 5 and starts a new page. A family of more than 4 rows gets a page to itself, since
            // the next one overflows it at once.
            if (page.Count > 0 && rowsOnPage + rows > 4)
            {
                WritePage(folder, pageNo++, page);
                page.Clear();
                rowsOnPage = 0;
            }
            page.AddRange(fam);
            rowsOnPage += rows;
        }
        // The loop writes a page only when the next family does not fit, so the last one is still
        // pending here.
        WritePage(folder, pageNo, page);

        // Sprite names must be unique: ToDictionary throws on a duplicate, and the files in the
        // sprites folder are named the same way.
        var lookup = entries.ToDictionary(e => e.Sprite.Name, e => e.Sprite);
        foreach (var (file, frame) in new[] { ("art-frame-run.png", MockFrames.Run(lookup)), ("art-frame-drop.png", MockFrames.Drop(lookup)), ("art-frame-pause.png", MockFrames.Pause(lookup)) })
        {
            var path = Path.Combine(folder, file);
            PngWriter.Write(path, frame.Width, frame.Height, frame.ToRgba());
            Console.WriteLine($"wrote {path}");
        }
        SceneFrames.Write(folder, args.Length > 1 ? args[1] : "Neon Drive");
        return 0;
    }

    private static void WritePage(string folder, int number, List<ArtEntry> entries)
    {
        var sheet = ContactSheet(entries);
        var path = Path.Combine(folder, $"art-sheet-{number}.png");
        PngWriter.Write(path, sheet.Width, sheet.Height, sheet.ToRgba());
        Console.WriteLine($"wrote {path}");
    }

    /// <summary>
    /// Works out every position before drawing, because the canvas needs its height when it is
    /// created. Entries of one family must be adjacent, as a title is added whenever the family
    /// changes.
    /// </summary>
    private static PixelCanvas ContactSheet(IReadOnlyList<ArtEntry> entries)
    {
        var rows = new List<(string? Family, ArtEntry? Entry)>();
        string? family = null;
        var col = 0;
        foreach (var e in entries)
        {
            if (e.Family != family)
            {
                family = e.Family;
                col = 0;
                rows.Add((family, null));
            }
            rows.Add((null, e));
            col++;
        }
        // Lay out: a family title starts a new row; cells fill rows of Columns.
        var placed = new List<(ArtEntry Entry, int X, int Y)>();
        var titles = new List<(string Text, int Y)>();
        var y = 90;
        var x = 0;
        foreach (var (fam, entry) in rows)
        {
            if (fam is not null)
            {
                // Only a partly filled row has to be closed here; a full one has already moved y
                // down and set x back to 0.
                if (x > 0)
                {
                    y += CellH;
                    x = 0;
                }
                titles.Add((fam, y));
                y += 44;
                continue;
            }
            // x counts columns, not pixels: column 3 starts at 24 + 3 * 236 = 732.
            placed.Add((entry!, 24 + x * CellW, y));
            x++;
            if (x == Columns)
            {
                x = 0;
                y += CellH;
            }
        }
        // Adds the height of a last row that was not filled, or its cells would fall below the
        // canvas.
        if (x > 0)
        {
            y += CellH;
        }
        var sheet = new PixelCanvas(24 * 2 + Columns * CellW, y + 24);
        sheet.Clear(Palette.Night);
        Label(sheet, "FLIPBEAT ART", 24, 24, 40, Palette.Cyan);
        foreach (var (text, ty) in titles)
        {
            Label(sheet, text, 24, ty + 8, 22, Palette.Pink);
        }
        // Advances on tinted sprites only, so neighbouring ones step through the sample colours
        // whatever untinted sprites lie between them.
        var tintIndex = 0;
        foreach (var (e, cx, cy) in placed)
        {
            var s = e.Sprite;
            using var box = new PixelCanvas(CellW - 12, CellW - 12);
            box.Clear(Palette.Deep);
            sheet.Compose(box, cx, cy);
            // Fits the sprite into 208 px of the 224 px box and enlarges it 1.6 times at most. A
            // 416 x 104 sprite gets 0.5 and is drawn 208 x 52; a 100 x 50 one could grow 2.08
            // times but stops at 160 x 80.
            var fit = MathF.Min(1.6f, MathF.Min((CellW - 28f) / s.Width, (CellW - 28f) / s.Height));
            var tint = e.Tinted ? Palette.SampleLevelColours[tintIndex++ % Palette.SampleLevelColours.Length] : Color.White;
            SpriteBlitter.Draw(sheet, s, cx + (CellW - 12) / 2f, cy + (CellW - 12) / 2f, s.Width * fit, s.Height * fit, tint);
            Label(sheet, s.Name, cx + 2, cy + CellW - 4, 12, Color.White);
            var w = e.IntendedWorldSize;
            Label(sheet, $"{s.Width}X{s.Height} {w.X:0.##}X{w.Y:0.##}U{(e.Tinted ? " TINT" : "")}", cx + 2, cy + CellW + 14, 10, Palette.Ice.WithAlpha(0.7f));
        }
        return sheet;
    }

    public static void Label(PixelCanvas c, string text, float x, float y, float height, Color color)
    {
        // The view is set here and not put back, so a caller with a view of its own must set it
        // again after a label.
        c.SetView(0, 0, 1);
        // The last argument follows the text height, 3.4 for a height of 40, and is held at 0.8
        // for heights below about 9.4.
        foreach (var glyph in StrokeFont.Text(text, x, y, height, MathF.Max(0.8f, height * 0.085f)))
        {
            c.Fill(glyph, color);
        }
    }
}
