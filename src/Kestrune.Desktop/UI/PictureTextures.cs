using Kestrune.Engine.UI;
using Raylib_cs;

namespace Kestrune.Desktop.UI;

/// <summary>Moves pictures to the GPU and back: a new texture, new pixels for an existing one, release.</summary>
internal interface IPictureUploader
{
    Texture2D Load(Picture picture);

    void Update(Texture2D texture, Picture picture);

    void Unload(Texture2D texture);
}

/// <summary>
/// The textures of the pictures the interface draws: a picture is uploaded the first time it is drawn and again
/// only when its version has moved, so a picture painted once costs one upload however long it shows.
/// </summary>
internal sealed class PictureTextures : IDisposable
{
    /// <summary>The interface's own set, on the window's GPU; emptied when the window closes.</summary>
    public static readonly PictureTextures Shared = new(GlPictureUploader.Instance);

    private readonly IPictureUploader uploader;
    private readonly Dictionary<Picture, (Texture2D Texture, int Version)> textures = new(ReferenceEqualityComparer.Instance);

    public PictureTextures(IPictureUploader uploader) => this.uploader = uploader;

    public int Count => textures.Count;

    /// <summary>The picture's texture as of its current version.</summary>
    public Texture2D TextureOf(Picture picture)
    {
        if (textures.TryGetValue(picture, out var held))
        {
            if (held.Version == picture.Version)
            {
                return held.Texture;
            }
            // The size of a picture never changes, so its pixels can go into the texture it has.
            uploader.Update(held.Texture, picture);
            textures[picture] = (held.Texture, picture.Version);
            return held.Texture;
        }
        var texture = uploader.Load(picture);
        textures.Add(picture, (texture, picture.Version));
        return texture;
    }

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values)
        {
            uploader.Unload(texture);
        }
        textures.Clear();
    }
}

internal sealed class GlPictureUploader : IPictureUploader
{
    public static readonly GlPictureUploader Instance = new();

    public unsafe Texture2D Load(Picture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            // Pictures are drawn scaled: smooth rather than blocky.
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    public unsafe void Update(Texture2D texture, Picture picture)
    {
        fixed (byte* pixels = picture.Pixels)
        {
            Raylib.UpdateTexture(texture, pixels);
        }
    }

    public void Unload(Texture2D texture) => Raylib.UnloadTexture(texture);
}
