using Deepdrill.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Deepdrill.Rendering;

/// <summary>Material textures on the GPU: uploaded on first use and again after the texture's pixels change.</summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private sealed class Entry
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
    }

    private readonly Dictionary<Engine.Texture2D, Entry> uploaded = new();

    /// <summary>The GPU texture, or 0 when it cannot be had (a missing file is reported once).</summary>
    public uint Get(Engine.Texture2D texture)
    {
        if (uploaded.TryGetValue(texture, out var entry))
        {
            if (entry.Version == texture.Version) return entry.Texture.Id;
            UnloadTexture(entry.Texture);
            uploaded.Remove(texture);
        }
        entry = new Entry { Texture = Load(texture), Version = texture.Version };
        uploaded[texture] = entry;
        return entry.Texture.Id;
    }

    private static Raylib_cs.Texture2D Load(Engine.Texture2D texture)
    {
        Image image;
        if (texture.Pixels is { } pixels)
        {
            image = GenImageColor(texture.Width, texture.Height, Raylib_cs.Color.White);
            fixed (byte* p = pixels) Buffer.MemoryCopy(p, image.Data, pixels.Length, pixels.Length);
        }
        else
        {
            if (!File.Exists(texture.FilePath))
            {
                Log.Warning($"Texture file {texture.FilePath} not found");
                return default;
            }
            image = LoadImage(texture.FilePath!);
            // Files store their top row first; our textures start at the bottom.
            ImageFlipVertical(ref image);
        }
        var gpu = LoadTextureFromImage(image);
        UnloadImage(image);
        if (!texture.PointFilter) GenTextureMipmaps(ref gpu);
        SetTextureFilter(gpu, texture.PointFilter ? TextureFilter.Point : TextureFilter.Trilinear);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var e in uploaded.Values)
            if (e.Texture.Id != 0) UnloadTexture(e.Texture);
        uploaded.Clear();
    }
}
