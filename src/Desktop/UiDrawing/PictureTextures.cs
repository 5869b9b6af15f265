using Desktop.Drawing;
using Platform.UI;
using Raylib_cs;

namespace Desktop.UiDrawing;

/// <summary>
/// GPU copies of the UI's pictures: uploaded on first use, rewritten when a picture's version moves on, and freed
/// once a picture has not been drawn for a while. Every reload of the base scene paints its pictures anew (the
/// emoji faces, the coin), so without the freeing each level would leave its textures, and the pictures they keep
/// alive, behind. Main thread, inside the window's drawing.
/// </summary>
internal sealed unsafe class PictureTextures : GpuCopyCache<Picture, PictureTextures.Entry>
{
    /// <summary>The texture of <paramref name="picture"/>, uploading or refreshing it when needed.</summary>
    public Texture2D Get(Picture picture)
    {
        if (Entries.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                fixed (byte* pixels = picture.Pixels)
                {
                    Raylib.UpdateTexture(entry.Texture, pixels);
                }

                entry.Version = picture.Version;
            }
        }
        else
        {
            entry = TakeSpare() ?? new Entry();
            entry.Texture = Upload(picture);
            entry.Version = picture.Version;
            Entries[picture] = entry;
        }

        return Use(entry).Texture;
    }

    private static Texture2D Upload(Picture picture)
    {
        Texture2D texture;
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // The texture gets its own copy of the pixels.
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    protected override void Release(Entry entry) => Raylib.UnloadTexture(entry.Texture);

    internal sealed class Entry : GpuCopy
    {
        public Texture2D Texture;
        public int Version;
    }
}
