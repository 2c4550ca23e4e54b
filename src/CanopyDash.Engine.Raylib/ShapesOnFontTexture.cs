using CanopyDash.Engine.Diagnostics;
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
    /// Replaces the font's texture with a copy of its atlas plus the white patch and points the shapes at
    /// it; null (font and shapes untouched) when the atlas cannot be read back or uploaded again.
    /// </summary>
    public static ShapesOnFontTexture? TryInstall(ref Font font, Log log)
    {
        Image atlas = RL.LoadImageFromTexture(font.Texture);
        if (atlas.Data == null || atlas.Width < PatchSize + 2 * Gap || atlas.Height <= 0)
        {
            RL.UnloadImage(atlas);
            log.Info("The font atlas could not be read back; interface shapes keep raylib's texture (more draw calls).");
            return null;
        }
        RL.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        int glyphRows = atlas.Height;
        AddWhitePatch(ref atlas);
        Texture2D texture = RL.LoadTextureFromImage(atlas);
        RL.UnloadImage(atlas);
        if (texture.Id == 0)
        {
            log.Info("The patched font atlas could not be uploaded; interface shapes keep raylib's texture (more draw calls).");
            return null;
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        var installed = new ShapesOnFontTexture(RL.GetShapesTexture(), RL.GetShapesTextureRectangle());
        RL.UnloadTexture(font.Texture);
        font.Texture = texture;
        RL.SetShapesTexture(texture, new Rectangle(Gap + 1, glyphRows + Gap + 1, PatchSize - 2, PatchSize - 2));
        return installed;
    }

    /// <summary>Grows a grey-and-alpha atlas by <see cref="AddedRows"/> transparent rows holding an opaque white square.</summary>
    private static void AddWhitePatch(ref Image atlas)
    {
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
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.SetShapesTexture(previousTexture, previousSource);
    }
}
