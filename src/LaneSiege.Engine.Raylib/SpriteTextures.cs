using LaneSiege.Engine.UI;
using Raylib_cs;

namespace LaneSiege.Engine.Raylib;

/// <summary>Image sprites (<c>resources/sprites/NAME.png</c>) loaded on first use; a missing file is remembered as missing.</summary>
public sealed class SpriteTextures : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    /// <summary>The texture of a file sprite, or null for built-in shapes and missing files.</summary>
    public Texture2D? Get(string? name)
    {
        if (name is null || SpriteNames.IsBuiltIn(name))
        {
            return null;
        }

        if (textures.TryGetValue(name, out var cached))
        {
            return cached;
        }

        Texture2D? texture = null;
        if (SpriteNames.TryGetFilePath(name, out var relative) && ResourceFolder.Exists(relative))
        {
            var loaded = Raylib_cs.Raylib.LoadTexture(ResourceFolder.PathOf(relative));
            if (Raylib_cs.Raylib.IsTextureValid(loaded))
            {
                Raylib_cs.Raylib.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }

        textures[name] = texture;
        return texture;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var texture in textures.Values)
        {
            if (texture is { } t)
            {
                Raylib_cs.Raylib.UnloadTexture(t);
            }
        }

        textures.Clear();
    }
}
