/*
 * Runs PictureTextures against an uploader that only writes down its calls, so no window or GPU is
 * needed. The test asks for textures as a frame loop would and compares the full list of calls at
 * the end, which also catches uploads that should not have happened.
 */
using Kestrune.Desktop.UI;
using Kestrune.Engine.UI;
using Raylib_cs;

namespace Kestrune.Desktop.Tests.UI;

/// <summary>Pictures reach the GPU once, and again only after they were repainted; closing releases every texture.</summary>
public sealed class PictureTexturesTests
{
    private sealed class Recorder : IPictureUploader
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Ids count up from 1 and are not reused, so an id tells which load made the texture.
        /// </summary>
        private uint next = 1;

        public Texture2D Load(Picture picture)
        {
            Calls.Add($"load {picture.Name} v{picture.Version}");
            return new Texture2D { Id = next++, Width = picture.Width, Height = picture.Height, Mipmaps = 1 };
        }

        public void Update(Texture2D texture, Picture picture) => Calls.Add($"update {texture.Id} {picture.Name} v{picture.Version}");

        public void Unload(Texture2D texture) => Calls.Add($"unload {texture.Id}");
    }

    [Fact]
    public void A_picture_is_uploaded_once_then_only_when_its_version_moves()
    {
        var recorder = new Recorder();
        var textures = new PictureTextures(recorder);
        var map = new Picture(8, 4, "Map");
        // Moves the map to version 1 before its first upload, while the arrow stays at 0, so the
        // log shows that the version at load time is remembered.
        map.MarkChanged();
        var arrow = new Picture(2, 2, "Arrow");

        for (var frame = 0; frame < 3; frame++)
        {
            Assert.Equal(1u, textures.TextureOf(map).Id);
            Assert.Equal(2u, textures.TextureOf(arrow).Id);
        }
        map.SetPixel(1, 1, Kestrune.Engine.Rendering.Color.Red);
        // The repaint shows up as one update of the same texture; the second request finds the
        // version already uploaded.
        map.MarkChanged();
        Assert.Equal(1u, textures.TextureOf(map).Id);
        Assert.Equal(1u, textures.TextureOf(map).Id);
        textures.Dispose();
        // After closing, a new window starts afresh.
        Assert.Equal(3u, textures.TextureOf(map).Id);

        Assert.Equal(["load Map v1", "load Arrow v0", "update 1 Map v2", "unload 1", "unload 2", "load Map v2"], recorder.Calls);
    }
}
