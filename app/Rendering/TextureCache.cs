/*
 * Looks each path up in a dictionary that also remembers failures: a stored null means the load
 * was tried and gave no texture, so later frames neither go back to the disk nor log the warning
 * again.
 */
using Engine.Diagnostics;
using Raylib_cs;

namespace Tarn.App.Rendering;

/// <summary>Textures of sprites that name a file, loaded on first use; a missing file is reported once and drawn as the sprite's shape.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public bool TryGet(string path, out Texture2D texture)
    {
        if (!_textures.TryGetValue(path, out var cached))
        {
            cached = null;
            if (File.Exists(path))
            {
                var loaded = Raylib.LoadTexture(path);
                if (Raylib.IsTextureValid(loaded))
                {
                    Raylib.GenTextureMipmaps(ref loaded);
                    Raylib.SetTextureFilter(loaded, TextureFilter.Trilinear);
                    cached = loaded;
                }
            }

            if (cached is null)
            {
                Log.Warning($"The texture {path} cannot be loaded; its sprite is drawn as its shape");
            }

            _textures[path] = cached;
        }

        // A failed path gives a default texture along with false, so the result must be tested
        // before the texture is drawn.
        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    /// <summary>
    /// Null entries hold nothing to unload; clearing the dictionary keeps a second call from
    /// unloading the same textures again.
    /// </summary>
    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            if (t is { } texture)
            {
                Raylib.UnloadTexture(texture);
            }
        }

        _textures.Clear();
    }
}
