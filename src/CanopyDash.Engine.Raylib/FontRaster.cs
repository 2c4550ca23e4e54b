using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// A TrueType font rasterised into its glyph atlas, as raylib's own font loading does it, but without
/// the texture: rasterising needs no GL context, so it runs on a worker while the window opens, and
/// only the upload (<see cref="Upload"/>) is left for the GL thread. Rasterising both sizes of the
/// interface's font took about 30 ms of the main thread's start.
/// </summary>
internal sealed unsafe class FontRaster
{
    // raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int GlyphPadding = 4;

    private readonly int baseSize;
    private readonly int glyphCount;
    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;

    /// <summary>Rows of the atlas that hold glyphs; a white patch for the interface's shapes may follow them.</summary>
    public int GlyphRows { get; }
    public bool HasShapesPatch { get; }

    private FontRaster(int baseSize, int glyphCount, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int glyphRows, bool patch)
    {
        this.baseSize = baseSize;
        this.glyphCount = glyphCount;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        GlyphRows = glyphRows;
        HasShapesPatch = patch;
    }

    /// <summary>The glyphs of the codepoints at a pixel size, or null when the file cannot be read as a font.</summary>
    public static FontRaster? Rasterise(string path, int size, int[] codepoints, bool withShapesPatch)
    {
        int dataSize = 0;
        byte* data = RL.LoadFileData(path, ref dataSize);
        if (data == null || dataSize <= 0) return null;
        GlyphInfo* glyphs;
        fixed (int* points = codepoints)
            glyphs = RL.LoadFontData(data, dataSize, size, points, codepoints.Length, FontType.Default);
        RL.UnloadFileData(data);
        if (glyphs == null) return null;
        Rectangle* recs = null;
        Image atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (atlas.Data == null || recs == null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            RL.UnloadImage(atlas);
            if (recs != null) RL.MemFree(recs);
            return null;
        }
        // As raylib does: each glyph's image becomes its part of the atlas (grey and alpha).
        for (int i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        // The interface samples the atlas as grey and alpha (raylib makes it so already).
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha) RL.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        int glyphRows = atlas.Height;
        bool patch = withShapesPatch && ShapesOnFontTexture.AddWhitePatch(ref atlas);
        return new FontRaster(size, codepoints.Length, glyphs, recs, atlas, glyphRows, patch);
    }

    /// <summary>Uploads the atlas (on the GL thread, once) and hands the font over; the caller unloads it.</summary>
    public Font Upload()
    {
        if (glyphs == null) throw new InvalidOperationException("The font was uploaded already.");
        var font = new Font
        {
            BaseSize = baseSize,
            GlyphCount = glyphCount,
            GlyphPadding = GlyphPadding,
            Texture = RL.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        RL.UnloadImage(atlas);
        atlas = default;
        glyphs = null;
        recs = null;
        return font;
    }
}
