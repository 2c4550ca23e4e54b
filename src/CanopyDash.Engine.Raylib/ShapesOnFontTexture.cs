using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace CanopyDash.Engine.Raylib;

/// <summary>
/// Points raylib's shapes at a white patch added below the glyphs of a loaded font's atlas, so that
/// rectangles and text use one texture and rlgl keeps a whole interface in one batch. Otherwise the
/// shapes sample the built-in font's texture, every switch between a rectangle and a label starts a new
/// GL draw, and on software GL each of those costs tens of microseconds. Disposing points the shapes
/// back where they were, before the font (and with it the patched texture) is unloaded.
/// </summary>
internal sealed unsafe class ShapesOnFontTexture : IDisposable
{
    // Transparent rows keep the patch away from the glyphs and from the atlas's top row (textures wrap),
    // and the shapes sample only the patch's inner texels, so bilinear filtering reads nothing but white.
    private const int Gap = 2;
    private const int PatchSize = 4;
    private const int AddedRows = Gap + PatchSize + Gap;

    private readonly Texture2D previousTexture;
    private readonly Rectangle previousSource;
    private bool disposed;

    private ShapesOnFontTexture(Texture2D previousTexture, Rectangle previousSource)
    {
        this.previousTexture = previousTexture;
        this.previousSource = previousSource;
    }

    /// <summary>
    /// Points the shapes at the white patch of a font whose atlas was uploaded with one
    /// (<see cref="AddWhitePatch"/>) below its glyph rows.
    /// </summary>
    public static ShapesOnFontTexture Install(Texture2D patched, int glyphRows)
    {
        var installed = new ShapesOnFontTexture(RL.GetShapesTexture(), RL.GetShapesTextureRectangle());
        RL.SetShapesTexture(patched, new Rectangle(Gap + 1, glyphRows + Gap + 1, PatchSize - 2, PatchSize - 2));
        return installed;
    }

    /// <summary>
    /// Grows a grey-and-alpha atlas by <see cref="AddedRows"/> transparent rows holding an opaque white
    /// square; false (atlas untouched) when it is of another format or too narrow. Needs no GL context.
    /// </summary>
    public static bool AddWhitePatch(ref Image atlas)
    {
        if (atlas.Data == null || atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Width < PatchSize + 2 * Gap || atlas.Height <= 0) return false;
        const int bytesPerPixel = 2;
        int width = atlas.Width, oldRows = atlas.Height, rows = oldRows + AddedRows;
        long oldBytes = (long)width * oldRows * bytesPerPixel;
        long bytes = (long)width * rows * bytesPerPixel;
        var data = (byte*)RL.MemAlloc((uint)bytes);
        Buffer.MemoryCopy(atlas.Data, data, bytes, oldBytes);
        // The glyph atlas stores white with the coverage in alpha; keep the added texels white too.
        var added = new Span<byte>(data + oldBytes, (int)(bytes - oldBytes));
        for (int i = 0; i < added.Length; i += bytesPerPixel)
        {
            added[i] = 255;
            added[i + 1] = 0;
        }
        for (int y = 0; y < PatchSize; y++)
            added.Slice(((Gap + y) * width + Gap) * bytesPerPixel, PatchSize * bytesPerPixel).Fill(255);
        RL.MemFree(atlas.Data);
        atlas.Data = data;
        atlas.Height = rows;
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.SetShapesTexture(previousTexture, previousSource);
    }
}
