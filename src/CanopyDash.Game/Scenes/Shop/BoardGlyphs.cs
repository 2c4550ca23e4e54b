using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Shop;

/// <summary>
/// Letter and digit models for the score board: blocky 3×5 pixel glyphs made of boxes, each a
/// template named by its character. The board faces the camera turned half round, so glyphs are
/// built mirrored in x to read the right way from its front.
/// </summary>
public static class BoardGlyphs
{
    public const float LetterPixel = 0.12f;
    public const float DigitPixel = 0.07f;

    private static readonly Dictionary<char, string[]> Shapes = new()
    {
        ['S'] = new[] { "###", "#..", "###", "..#", "###" },
        ['C'] = new[] { "###", "#..", "#..", "#..", "###" },
        ['O'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['R'] = new[] { "##.", "#.#", "##.", "#.#", "#.#" },
        ['E'] = new[] { "###", "#..", "##.", "#..", "###" },
        ['T'] = new[] { "###", ".#.", ".#.", ".#.", ".#." },
        ['A'] = new[] { ".#.", "#.#", "###", "#.#", "#.#" },
        ['L'] = new[] { "#..", "#..", "#..", "#..", "###" },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", ".##", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", "..#", ".#.", ".#." },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
    };

    /// <summary>A template holding the letters of "SCORE", one child per letter.</summary>
    public static GameObject BuildLetters(Color color)
    {
        var container = GameObject.CreateTemplate("boardLetters");
        foreach (char ch in "SCORE")
        {
            var glyph = Build(ch, LetterPixel, color);
            glyph.Transform.SetParent(container.Transform);
        }
        return container;
    }

    /// <summary>A word as one template, its letters <paramref name="advance"/> apart in reading direction.</summary>
    public static GameObject BuildWord(string word, float pixel, float advance, Color color)
    {
        var root = GameObject.CreateTemplate(word);
        for (int i = 0; i < word.Length; i++)
        {
            var glyph = Build(word[i], pixel, color);
            glyph.Transform.SetParent(root.Transform);
            glyph.Transform.LocalPosition = new Vector3(-i * advance, 0f, 0f);
        }
        ModelKit.Merge(root);
        return root;
    }

    /// <summary>Ten digit templates named "0" to "9", in that order.</summary>
    public static GameObject[] BuildDigits(Color color)
    {
        var digits = new GameObject[10];
        for (int d = 0; d < 10; d++) digits[d] = Build((char)('0' + d), DigitPixel, color);
        return digits;
    }

    /// <summary>One glyph with its bottom-left pixel's corner at the origin (in reading direction); a box per run of pixels.</summary>
    public static GameObject Build(char ch, float pixel, Color color)
    {
        var root = GameObject.CreateTemplate(ch.ToString());
        var rows = Shapes[ch];
        var mesh = Primitives.Box(Color.White);
        for (int r = 0; r < rows.Length; r++)
        {
            string row = rows[r];
            int y = rows.Length - 1 - r;
            for (int start = 0; start < row.Length; start++)
            {
                if (row[start] != '#') continue;
                int end = start;
                while (end + 1 < row.Length && row[end + 1] == '#') end++;
                float centre = (start + end + 1) * 0.5f * pixel;
                float width = (end - start + 1) * pixel;
                ModelKit.Part(root, "px", mesh, color, new Vector3(-centre, (y + 0.5f) * pixel, 0f), new Vector3(width, pixel, pixel));
                start = end;
            }
        }
        return root;
    }
}
