using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrune.Desktop.UI;

/// <summary>
/// One off-screen texture the interface keeps its finished pieces in: shapes and lines of text drawn once and shown
/// as one quad each, beside a patch of white that plain rectangles sample, so most of the interface is one texture.
/// </summary>
/// <remarks>
/// Slots are packed on shelves and never freed one by one: when the texture is full it is cleared and filled again
/// from what is shown. Texels map one to one to screen pixels, sampled without filtering.
/// </remarks>
internal sealed class UiAtlas : IDisposable
{
    public const int Size = 1024;

    // The white patch in the top-left corner; a gap keeps slots from touching it or each other.
    private const int WhitePatch = 4;
    private const int Gap = 2;

    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private static bool glMissing = !OperatingSystem.IsLinux();

    // Drawn into off screen, and copied to a plain texture for the screen: on the software renderer, sampling a
    // texture that is also a render target costs the drawing thread about 0.3 ms a frame, the copy nothing.
    private RenderTexture2D canvas;
    private Texture2D shown;
    private int dirtyTop = Size;
    private int dirtyBottom;
    private byte[]? pixels;
    private bool clearPending = true;
    private int shelfX;
    private int shelfY = WhitePatch + Gap;
    private int shelfHeight;

    /// <summary>Moves every time the texture is cleared, so slots handed out before are known to be gone.</summary>
    public int Generation { get; private set; }

    public bool IsLoaded => shown.Id != 0;

    public Texture2D Texture => shown;

    /// <summary>Where the white patch lies, as raylib's shape drawing reads a texture's source rectangle.</summary>
    public static Rectangle WhiteSource => new(1f, Size - WhitePatch + 1f, WhitePatch - 2f, WhitePatch - 2f);

    /// <summary>Texture coordinates of a point well inside the white patch.</summary>
    public static (float U, float V) WhiteTexel => (WhitePatch * 0.5f / Size, 1f - WhitePatch * 0.5f / Size);

    /// <summary>A free slot of the given size in atlas pixels (y down, as drawn into), or false when none is left.</summary>
    public bool TryReserve(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Size || height > Size - WhitePatch - Gap)
        {
            return false;
        }
        if (shelfX + width > Size)
        {
            shelfY += shelfHeight + Gap;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (shelfY + height > Size)
        {
            return false;
        }
        x = shelfX;
        y = shelfY;
        dirtyTop = Math.Min(dirtyTop, y);
        dirtyBottom = Math.Max(dirtyBottom, y + height);
        shelfX += width + Gap;
        shelfHeight = Math.Max(shelfHeight, height);
        return true;
    }

    /// <summary>Texture coordinates of an atlas pixel position: the texture holds its rows bottom up.</summary>
    public static (float U, float V) Texel(float x, float y) => (x / Size, 1f - y / Size);

    /// <summary>Starts drawing into the atlas, made or cleared first when it is new or was emptied.</summary>
    public void BeginFill()
    {
        if (canvas.Id == 0)
        {
            canvas = Raylib.LoadRenderTexture(Size, Size);
            clearPending = true;
        }
        Raylib.BeginTextureMode(canvas);
        if (clearPending)
        {
            dirtyTop = 0;
            dirtyBottom = Size;
            // Transparent white: text and shapes drawn in white over it keep white, and only their coverage lands in alpha.
            Raylib.ClearBackground(new Color(255, 255, 255, 0));
            Raylib.DrawRectangle(0, 0, WhitePatch, WhitePatch, Color.White);
            clearPending = false;
        }
        // Coverage adds up in alpha as it would over the screen, while the colour stays the colour drawn.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the atlas and copies the rows that changed into the texture the screen samples.</summary>
    public unsafe void EndFill()
    {
        Raylib.EndBlendMode();
        if (dirtyTop >= dirtyBottom)
        {
            Raylib.EndTextureMode();
            return;
        }
        // The render target holds its rows bottom up, and the copy keeps them so.
        var first = Size - dirtyBottom;
        var rows = dirtyBottom - dirtyTop;
        dirtyTop = Size;
        dirtyBottom = 0;
        Rlgl.DrawRenderBatchActive();
        if (ReadRows(first, rows))
        {
            Raylib.EndTextureMode();
            fixed (byte* p = pixels)
            {
                if (shown.Id == 0)
                {
                    shown = new Texture2D { Id = Rlgl.LoadTexture(p, Size, Size, PixelFormat.UncompressedR8G8B8A8, 1), Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                }
                else
                {
                    Raylib.UpdateTextureRec(shown, new Rectangle(0, first, Size, rows), p + (long)first * Size * 4);
                }
            }
            return;
        }
        Raylib.EndTextureMode();
        // Without the GL library at hand, the whole texture comes back through raylib.
        var image = Raylib.LoadImageFromTexture(canvas.Texture);
        try
        {
            if (shown.Id == 0)
            {
                shown = Raylib.LoadTextureFromImage(image);
            }
            else
            {
                Raylib.UpdateTextureRec(shown, new Rectangle(0, first, Size, rows), (byte*)image.Data + (long)first * Size * 4);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads rows of the bound render target into <see cref="pixels"/>, at their place in it.</summary>
    private unsafe bool ReadRows(int first, int rows)
    {
        if (glMissing)
        {
            return false;
        }
        try
        {
            pixels ??= new byte[Size * Size * 4];
            fixed (byte* p = pixels)
            {
                GlReadPixels(0, first, Size, rows, GlRgba, GlUnsignedByte, p + (long)first * Size * 4);
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            glMissing = true;
            return false;
        }
    }

    [DllImport("libGL.so.1", EntryPoint = "glReadPixels")]
    private static extern unsafe void GlReadPixels(int x, int y, int width, int height, int format, int type, void* data);

    /// <summary>Forgets every slot; the texture is cleared at the next fill.</summary>
    public void Empty()
    {
        shelfX = 0;
        shelfY = WhitePatch + Gap;
        shelfHeight = 0;
        clearPending = true;
        Generation++;
    }

    public void Dispose()
    {
        if (canvas.Id != 0)
        {
            Raylib.UnloadRenderTexture(canvas);
            canvas = default;
        }
        if (shown.Id != 0)
        {
            Raylib.UnloadTexture(shown);
            shown = default;
        }
    }
}
