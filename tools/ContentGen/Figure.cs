using PixelSiege.Engine.Content;
using PixelSiege.Engine.Maths;

namespace PixelSiege.ContentGen;

/// <summary>
/// A pixel-art figure drawn as text rows, top row first. A row as wide as the figure is used
/// as is; a row half as wide is the left half and gets mirrored, which keeps faces symmetric.
/// '.' is empty; every other character is a palette key. Empty cells touching the figure
/// (edge-wise) become the outline colour, so the image is the grid plus one cell each side.
/// </summary>
internal sealed class Figure(string name, int gridWidth, Color32 outline, Dictionary<char, Color32> palette, string[] rows)
{
    public string Name { get; } = name;

    public PixelImage Render()
    {
        var w = gridWidth + 2;
        var h = rows.Length + 2;
        var filled = new Color32?[w, h];
        for (var row = 0; row < rows.Length; row++)
        {
            var line = Expand(rows[row], row);
            for (var x = 0; x < gridWidth; x++)
            {
                if (line[x] == '.')
                    continue;
                if (!palette.TryGetValue(line[x], out var c))
                    throw new InvalidOperationException($"{Name}: row {row} uses '{line[x]}', which is not in the palette.");
                // Image rows count from the bottom.
                filled[x + 1, h - 2 - row] = c;
            }
        }

        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                pixels[(y * w) + x] = filled[x, y] ?? (TouchesFigure(filled, x, y) ? outline : default);
        return new PixelImage(w, h, pixels);
    }

    private string Expand(string line, int row)
    {
        if (line.Length == gridWidth)
            return line;
        if (line.Length * 2 == gridWidth)
            return line + new string([.. line.Reverse()]);
        throw new InvalidOperationException($"{Name}: row {row} is {line.Length} wide, expected {gridWidth} or {gridWidth / 2}.");
    }

    private static bool TouchesFigure(Color32?[,] filled, int x, int y)
    {
        var w = filled.GetLength(0);
        var h = filled.GetLength(1);
        return (x > 0 && filled[x - 1, y] is not null) || (x < w - 1 && filled[x + 1, y] is not null)
            || (y > 0 && filled[x, y - 1] is not null) || (y < h - 1 && filled[x, y + 1] is not null);
    }
}
