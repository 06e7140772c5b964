using Platform.Rendering;
using Silk.NET.OpenGL;

namespace Platform.Desktop;

/// <summary>GPU copies of engine textures, uploaded again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    // A texture nobody drew for this many frames is let go; the engine object may be long gone.
    private const int IdleFramesBeforeRelease = 600;

    private readonly GL _gl;
    private readonly Dictionary<int, Entry> _entries = [];
    private readonly IdleResources<int> _use = new(IdleFramesBeforeRelease);

    public TextureCache(GL gl)
    {
        _gl = gl;
    }

    public unsafe uint Bind(Texture2D texture)
    {
        if (!_entries.TryGetValue(texture.Id, out var entry))
        {
            entry = new Entry { Handle = _gl.GenTexture(), Version = -1 };
            _entries[texture.Id] = entry;
        }

        _use.Use(texture.Id);
        _gl.BindTexture(TextureTarget.Texture2D, entry.Handle);
        if (entry.Version != texture.Version)
        {
            // Row 0 of the engine's texture is its top; v = 0 samples the first uploaded row, so no flip is needed.
            _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
            bool alpha = texture.Format == TextureFormat.Alpha8;
            fixed (byte* pixels = texture.Pixels)
            {
                _gl.TexImage2D(TextureTarget.Texture2D, 0, alpha ? InternalFormat.R8 : InternalFormat.Rgba8, (uint)texture.Width, (uint)texture.Height, 0, alpha ? PixelFormat.Red : PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
            }

            // An alpha texture is white where it is not clear: the shaders read it as the RGBA one it stands for.
            int one = (int)GLEnum.One;
            Span<int> swizzle = alpha ? [one, one, one, (int)GLEnum.Red] : [(int)GLEnum.Red, (int)GLEnum.Green, (int)GLEnum.Blue, (int)GLEnum.Alpha];
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureSwizzleRgba, swizzle);

            int filter = texture.Smooth ? (int)TextureMinFilter.Linear : (int)TextureMinFilter.Nearest;
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, filter);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, filter);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
            _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
            entry.Version = texture.Version;
        }

        return entry.Handle;
    }

    /// <summary>Ends a frame: every few seconds, textures left unused are deleted.</summary>
    public void EndFrame()
    {
        foreach (int id in _use.EndFrame())
        {
            _gl.DeleteTexture(_entries[id].Handle);
            _entries.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            _gl.DeleteTexture(entry.Handle);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public uint Handle;
        public int Version;
    }
}
