/*
 * Keeps one GPU texture per engine texture object and hands it out through Get, which creates,
 * refreshes or re-samples the entry as needed and stamps it with the caller's frame number. Evict
 * later unloads entries whose stamp is too old. Create and Update both pass through Stage, which
 * converts pixels into one shared byte buffer, so calls must not overlap. The cache owns the
 * returned textures: callers must not unload them or hold them past Evict or Dispose.
 */
using Lastdrop.Engine;
using Raylib_cs;
using Image = Raylib_cs.Image;
using RL = Raylib_cs.Raylib;
using ETexture = Lastdrop.Engine.Texture2D;
using RTexture = Raylib_cs.Texture2D;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// GPU copies of engine textures, uploaded on first use and again after <see cref="ETexture.Apply"/>,
/// freed when unused for a while. Row 0 of an engine texture is its bottom, which is also where
/// texture coordinate v = 0 samples on the GPU.
/// </summary>
internal sealed class GpuTextureCache : IDisposable
{
    sealed class Entry
    {
        /// <summary>
        /// A field rather than a property, because GenTextureMipmaps takes it by reference and
        /// writes the new mipmap count back.
        /// </summary>
        public RTexture texture;
        public int version;
        public FilterMode filter;
        public bool repeat;
        public int lastUsed;
    }

    readonly Dictionary<ETexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<ETexture> expired = new();
    byte[] staging = [];

    public int count => entries.Count;

    public RTexture Get(ETexture texture, int frame)
    {
        if (!entries.TryGetValue(texture, out Entry? e))
        {
            e = new Entry { texture = Create(texture), version = texture.version };
            // Called without a comparison, since a new entry's default filter and repeat may equal
            // the texture's settings, and the check below would then skip the first setup.
            ApplySampling(e, texture);
            entries.Add(texture, e);
        }
        else if (e.version != texture.version)
        {
            Update(e.texture, texture);
            e.version = texture.version;
            // Update replaces only the full-size level, so the smaller levels must be rebuilt from
            // the new pixels.
            if (texture.filterMode == FilterMode.Trilinear) RL.GenTextureMipmaps(ref e.texture);
        }
        if (e.filter != texture.filterMode || e.repeat != texture.repeat) ApplySampling(e, texture);
        e.lastUsed = frame;
        return e.texture;
    }

    public void Evict(int frame, int idleFrames)
    {
        // With idleFrames 60, an entry last used at frame 40 stays at frame 100 (60 is not more
        // than 60) and goes at frame 101.
        foreach (var (tex, e) in entries)
            if (frame - e.lastUsed > idleFrames) expired.Add(tex);
        foreach (ETexture t in expired)
        {
            RL.UnloadTexture(entries[t].texture);
            entries.Remove(t);
        }
        expired.Clear();
    }

    public void Dispose()
    {
        // Without a window there is no GL context to call into, so the handles are only forgotten.
        if (RL.IsWindowReady())
            foreach (Entry e in entries.Values) RL.UnloadTexture(e.texture);
        entries.Clear();
    }

    unsafe RTexture Create(ETexture source)
    {
        Stage(source);
        // The pin has to last until the upload returns. The image is not unloaded, because its
        // data is this managed array and not raylib's memory.
        fixed (byte* p = staging)
        {
            var image = new Image
            {
                Data = p,
                Width = source.width,
                Height = source.height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            RTexture t = RL.LoadTextureFromImage(image);
            if (t.Id == 0) throw new InvalidOperationException($"Texture '{source.name}' ({source.width}×{source.height}) could not be uploaded.");
            return t;
        }
    }

    unsafe void Update(RTexture target, ETexture source)
    {
        Stage(source);
        fixed (byte* p = staging) RL.UpdateTexture(target, p);
    }

    void ApplySampling(Entry e, ETexture source)
    {
        e.filter = source.filterMode;
        e.repeat = source.repeat;
        if (source.filterMode == FilterMode.Trilinear && e.texture.Mipmaps <= 1) RL.GenTextureMipmaps(ref e.texture);
        RL.SetTextureFilter(e.texture, source.filterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        RL.SetTextureWrap(e.texture, source.repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
    }

    void Stage(ETexture source)
    {
        ReadOnlySpan<Lastdrop.Engine.Color> pixels = source.GetPixels();
        int needed = pixels.Length * 4;
        // The buffer only grows and may be longer than the picture; raylib reads by width and
        // height, so stale bytes past the end are ignored.
        if (staging.Length < needed) staging = new byte[needed];
        for (int i = 0; i < pixels.Length; i++)
        {
            Raylib_cs.Color c = RaylibColors.ToRaylib(pixels[i]);
            staging[i * 4] = c.R;
            staging[i * 4 + 1] = c.G;
            staging[i * 4 + 2] = c.B;
            staging[i * 4 + 3] = c.A;
        }
    }
}
