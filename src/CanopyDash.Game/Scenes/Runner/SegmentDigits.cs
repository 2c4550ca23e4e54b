/*
 * Turns a string into digits by giving each character a slot of equal width and placing a thin box
 * for each lit segment. Write looks up a digit's segment letters in digitSegments, works out each
 * box from the slot's centre, and has Segment add it to the parent.
 */
using System.Numerics;
using CanopyDash.Engine.Rendering;
using CanopyDash.Engine.Scenes;

namespace CanopyDash.Game.Scenes.Runner;

/// <summary>Writes numbers as seven-segment digits made of boxes, in the x-y plane, centred on the parent.</summary>
public static class SegmentDigits
{
    // Segments a..g: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly string[] digitSegments =
    {
        "abcdef", "bc", "abged", "abgcd", "fgbc", "afgcd", "afgedc", "abc", "abcdefg", "abcdfg",
    };

    public static void Write(GameObject parent, string text, Color color, float size)
    {
        float advance = size * 1.4f;
        // Centres the row on the parent: with size 1 and two characters, advance is 1.4 and the
        // slots lie at -0.7 and 0.7. Empty text adds nothing.
        float x0 = -(text.Length - 1) * advance * 0.5f;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            float cx = x0 + i * advance;
            if (ch == '+')
            {
                Segment(parent, color, new Vector3(cx, 0, 0), new Vector3(size * 0.8f, size * 0.18f, size * 0.2f));
                Segment(parent, color, new Vector3(cx, 0, 0), new Vector3(size * 0.18f, size * 0.8f, size * 0.2f));
                continue;
            }
            // Other characters draw nothing but keep their slot, so a space leaves a gap. The test
            // also keeps the index below within the table's ten entries.
            if (ch < '0' || ch > '9') continue;
            foreach (char s in digitSegments[ch - '0'])
            {
                float w = size, h = size, t = size * 0.2f;
                // Here h is the height of half a digit, so the segments run from -h to h about y
                // 0. The middle one, 'g', falls to the default arm.
                var (pos, scale) = s switch
                {
                    'a' => (new Vector3(cx, h, 0), new Vector3(w, t, t)),
                    'b' => (new Vector3(cx + w / 2, h / 2, 0), new Vector3(t, h, t)),
                    'c' => (new Vector3(cx + w / 2, -h / 2, 0), new Vector3(t, h, t)),
                    'd' => (new Vector3(cx, -h, 0), new Vector3(w, t, t)),
                    'e' => (new Vector3(cx - w / 2, -h / 2, 0), new Vector3(t, h, t)),
                    'f' => (new Vector3(cx - w / 2, h / 2, 0), new Vector3(t, h, t)),
                    _ => (new Vector3(cx, 0, 0), new Vector3(w, t, t)),
                };
                Segment(parent, color, pos, scale);
            }
        }
    }

    private static void Segment(GameObject parent, Color color, Vector3 position, Vector3 scale) =>
        ModelKit.Part(parent, "segment", Primitives.Box(Color.White), color, position, scale);
}
