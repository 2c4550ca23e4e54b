using System.Numerics;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Track;

/// <summary>
/// Upper-case letters on a 5 × 7 grid, built as one box per horizontal run of cells, so that a letter
/// reads at a glance from the running camera and costs a handful of boxes before it is merged.
/// </summary>
internal static class BlockFont
{
    public const int Columns = 5;

    /// <summary>Seven rows per letter, A to Z, top row first; '#' is a filled cell.</summary>
    public static readonly string[][] Rows =
    {
        new[] { ".###.", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" }, // A
        new[] { "####.", "#...#", "#...#", "####.", "#...#", "#...#", "####." }, // B
        new[] { ".###.", "#...#", "#....", "#....", "#....", "#...#", ".###." }, // C
        new[] { "####.", "#...#", "#...#", "#...#", "#...#", "#...#", "####." }, // D
        new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#####" }, // E
        new[] { "#####", "#....", "#....", "####.", "#....", "#....", "#...." }, // F
        new[] { ".###.", "#...#", "#....", "#.###", "#...#", "#...#", ".####" }, // G
        new[] { "#...#", "#...#", "#...#", "#####", "#...#", "#...#", "#...#" }, // H
        new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "#####" }, // I
        new[] { "..###", "...#.", "...#.", "...#.", "...#.", "#..#.", ".##.." }, // J
        new[] { "#...#", "#..#.", "#.#..", "##...", "#.#..", "#..#.", "#...#" }, // K
        new[] { "#....", "#....", "#....", "#....", "#....", "#....", "#####" }, // L
        new[] { "#...#", "##.##", "#.#.#", "#.#.#", "#...#", "#...#", "#...#" }, // M
        new[] { "#...#", "##..#", "#.#.#", "#..##", "#...#", "#...#", "#...#" }, // N
        new[] { ".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." }, // O
        new[] { "####.", "#...#", "#...#", "####.", "#....", "#....", "#...." }, // P
        new[] { ".###.", "#...#", "#...#", "#...#", "#.#.#", "#..#.", ".##.#" }, // Q
        new[] { "####.", "#...#", "#...#", "####.", "#.#..", "#..#.", "#...#" }, // R
        new[] { ".####", "#....", "#....", ".###.", "....#", "....#", "####." }, // S
        new[] { "#####", "..#..", "..#..", "..#..", "..#..", "..#..", "..#.." }, // T
        new[] { "#...#", "#...#", "#...#", "#...#", "#...#", "#...#", ".###." }, // U
        new[] { "#...#", "#...#", "#...#", "#...#", "#...#", ".#.#.", "..#.." }, // V
        new[] { "#...#", "#...#", "#...#", "#.#.#", "#.#.#", "#.#.#", ".#.#." }, // W
        new[] { "#...#", "#...#", ".#.#.", "..#..", ".#.#.", "#...#", "#...#" }, // X
        new[] { "#...#", "#...#", ".#.#.", "..#..", "..#..", "..#..", "..#.." }, // Y
        new[] { "#####", "....#", "...#.", "..#..", ".#...", "#....", "#####" }, // Z
    };

    /// <summary>
    /// Adds the letter's boxes to a part: cells of <paramref name="cell"/> units, centred on the part,
    /// with +x to the viewer's right for a viewer on the -z side, <paramref name="depth"/> thick.
    /// </summary>
    public static void Build(GameObject part, int letter, Color color, float cell, float depth)
    {
        var rows = Rows[letter];
        for (int r = 0; r < rows.Length; r++)
        {
            string row = rows[r];
            float y = (rows.Length / 2f - r - 0.5f) * cell;
            for (int c = 0; c < row.Length; c++)
            {
                if (row[c] != '#') continue;
                int start = c;
                while (c + 1 < row.Length && row[c + 1] == '#') c++;
                float x = ((start + c) / 2f - (Columns - 1) / 2f) * cell;
                TrackKit.Box(part, "cell", color, new Vector3(x, y, 0), new Vector3((c - start + 1) * cell, cell, depth));
            }
        }
    }
}
