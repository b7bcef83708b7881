/*
 * Tiles picture files into numbered sheets on raylib images. Write cuts the list into runs of up
 * to 24, takes the cell shape from the first picture of each run, draws each picture with its file
 * name below it, then exports and unloads the sheet before the next run begins. An empty list
 * writes nothing and returns an empty list.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace RiziVari.Window.Tests.Screens;

/// <summary>Pictures tiled into sheets of a few dozen, each under its name, for looking at many screens at once.</summary>
public static class ContactSheet
{
    private const int PerSheet = 24;
    private const int Columns = 6;
    private const int Caption = 18;

    /// <summary>Writes the sheets beside the pictures (name-1.png, name-2.png ...) and returns their paths.</summary>
    public static List<string> Write(IReadOnlyList<string> pngs, string folder, string name, int cellWidth)
    {
        var sheets = new List<string>();
        for (var start = 0; start < pngs.Count; start += PerSheet)
        {
            var part = pngs.Skip(start).Take(PerSheet).ToList();
            var first = Raylib.LoadImage(part[0]);
            // Keeps the first picture's proportions: 540x960 at a cell width of 180 gives 180 *
            // 960 / 540 = 320. A width of 0 would divide by zero, so the cell is then square.
            var cellHeight = first.Width > 0 ? cellWidth * first.Height / first.Width : cellWidth;
            Raylib.UnloadImage(first);
            var columns = Math.Min(Columns, part.Count);
            // Rounds up: 8 pictures in 6 columns need (8 + 5) / 6 = 2 rows.
            var rows = (part.Count + columns - 1) / columns;
            var sheet = Raylib.GenImageColor(columns * (cellWidth + 8) + 8, rows * (cellHeight + Caption + 8) + 8, new RlColor(40, 44, 52, 255));
            for (var i = 0; i < part.Count; i++)
            {
                var x = 8 + i % columns * (cellWidth + 8);
                var y = 8 + i / columns * (cellHeight + Caption + 8);
                var shot = Raylib.LoadImage(part[i]);
                Raylib.ImageDraw(ref sheet, shot, new Rectangle(0, 0, shot.Width, shot.Height), new Rectangle(x, y, cellWidth, cellHeight), RlColor.White);
                Raylib.UnloadImage(shot);
                Raylib.ImageDrawText(ref sheet, Path.GetFileNameWithoutExtension(part[i]), x, y + cellHeight + 4, 10, RlColor.RayWhite);
            }
            var path = Path.Combine(folder, $"{name}-{start / PerSheet + 1}.png");
            Raylib.ExportImage(sheet, path);
            Raylib.UnloadImage(sheet);
            sheets.Add(path);
        }
        return sheets;
    }
}
