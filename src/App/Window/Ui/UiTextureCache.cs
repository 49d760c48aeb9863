/*
 * Keeps one GPU texture per id in two parallel arrays, re-uploading when the source's version
 * differs from the one stored. Both methods make raylib texture calls, so they need the window
 * open.
 */
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window.Ui;

/// <summary>GPU copies of the game's generated textures, uploaded on first use and after a change.</summary>
internal static unsafe class UiTextureCache
{
    private static Texture2D[] _textures = new Texture2D[16];
    private static int[] _versions = new int[16];

    public static bool TryGet(int id, out Texture2D texture)
    {
        texture = default;
        var src = UiTextures.Get(id);
        if (src is null) return false;
        if (id >= _textures.Length)
        {
            // Doubles, or jumps straight to a larger id: from 16 slots, id 16 gives 32 and id 40
            // gives 41.
            Array.Resize(ref _textures, Math.Max(id + 1, _textures.Length * 2));
            Array.Resize(ref _versions, _textures.Length);
        }
        if (_versions[id] != src.Version)
        {
            if (_textures[id].Id != 0) Raylib.UnloadTexture(_textures[id]);
            // Pinned only for the upload, which copies the pixels; the image borrows managed
            // memory, so it must not go to UnloadImage.
            fixed (byte* px = src.Pixels)
            {
                var img = new Image { Data = px, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _textures[id] = Raylib.LoadTextureFromImage(img);
            }
            Raylib.SetTextureFilter(_textures[id], TextureFilter.Bilinear);
            _versions[id] = src.Version;
        }
        texture = _textures[id];
        return texture.Id != 0;
    }

    public static void Unload()
    {
        for (var i = 0; i < _textures.Length; i++)
        {
            if (_textures[i].Id != 0) Raylib.UnloadTexture(_textures[i]);
            _textures[i] = default;
            // Resetting the version with the handle lets a later TryGet upload again.
            _versions[i] = 0;
        }
    }
}
