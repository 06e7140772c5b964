/*
 * Allocates an OpenGL framebuffer with its attachments and replaces them all when the requested
 * size differs. Ensure is the entry point: it frees the old objects through Dispose, builds new
 * ones, with MakeRenderbuffer supplying those that are not textures, and records the size only
 * once the driver accepts the combination. Framebuffer doubles as the "exists" flag for both
 * Ensure and Dispose, so it is set first and cleared last. The calls need the GL context to be
 * current.
 */
using Silk.NET.OpenGL;

namespace Platform.Desktop;

/// <summary>
/// An off-screen framebuffer made again whenever its size changes: colour as a renderbuffer (multisampled
/// when asked) or as a texture to draw from later, with or without a depth buffer.
/// </summary>
internal sealed class RenderTarget(GL gl, string name, int samples, bool depth, bool colorTexture) : IDisposable
{
    /// <summary>
    /// Zero when colour lives in ColorTexture instead; Dispose relies on zero meaning "never made".
    /// </summary>
    private uint _color;
    private uint _depth;

    public uint Framebuffer { get; private set; }

    /// <summary>The colour texture, for a target made with one.</summary>
    public uint ColorTexture { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Makes the target the given size; answers whether it was made new (its contents are then undefined and
    /// framebuffer 0 is left bound).
    /// </summary>
    public bool Ensure(int width, int height)
    {
        // The existing contents and the current framebuffer binding stay untouched here, so a
        // caller must bind the target itself whatever the answer.
        if (Framebuffer != 0 && width == Width && height == Height)
        {
            return false;
        }

        // Attachments have a fixed size, so a resize from 800x600 to 1024x768 drops the whole set
        // first; on the first call this does nothing.
        Dispose();
        Framebuffer = gl.GenFramebuffer();
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, Framebuffer);
        // The sample count has no effect on this branch: the texture is single-sampled. A depth
        // buffer beside it must therefore also have zero samples, or the completeness check below
        // fails.
        if (colorTexture)
        {
            ColorTexture = gl.GenTexture();
            gl.BindTexture(TextureTarget.Texture2D, ColorTexture);
            unsafe
            {
                gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
            }

            // Only level 0 exists, and GL's default minifying filter expects mipmaps, so without
            // this the texture could not be sampled properly.
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, (int)TextureMinFilter.Linear);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, (int)TextureMagFilter.Linear);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, (int)TextureWrapMode.ClampToEdge);
            gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, (int)TextureWrapMode.ClampToEdge);
            gl.BindTexture(TextureTarget.Texture2D, 0);
            gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, ColorTexture, 0);
        }
        else
        {
            _color = MakeRenderbuffer(InternalFormat.Rgba8, width, height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, RenderbufferTarget.Renderbuffer, _color);
        }

        if (depth)
        {
            _depth = MakeRenderbuffer(InternalFormat.DepthComponent24, width, height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, _depth);
        }

        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        if (status != GLEnum.FramebufferComplete)
        {
            // Framebuffer is already set, so Dispose releases the partial set and leaves zeros,
            // and a later Ensure starts afresh.
            Dispose();
            throw new InvalidOperationException($"The {name} target of {width}x{height} ({samples} samples) is not usable: {status}");
        }

        Width = width;
        Height = height;
        return true;
    }

    private uint MakeRenderbuffer(InternalFormat format, int width, int height)
    {
        uint buffer = gl.GenRenderbuffer();
        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, buffer);
        // Colour and depth both come through here and so share one sample count, which a complete
        // framebuffer requires.
        if (samples > 0)
        {
            gl.RenderbufferStorageMultisample(RenderbufferTarget.Renderbuffer, (uint)samples, format, (uint)width, (uint)height);
        }
        else
        {
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, format, (uint)width, (uint)height);
        }

        gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, 0);
        return buffer;
    }

    public void Dispose()
    {
        if (Framebuffer == 0)
        {
            return;
        }

        gl.DeleteFramebuffer(Framebuffer);
        if (ColorTexture != 0)
        {
            gl.DeleteTexture(ColorTexture);
        }

        if (_color != 0)
        {
            gl.DeleteRenderbuffer(_color);
        }

        if (_depth != 0)
        {
            gl.DeleteRenderbuffer(_depth);
        }

        // Zeroing makes a second Dispose harmless and forces the next Ensure to rebuild, even at
        // the same size.
        Framebuffer = ColorTexture = _color = _depth = 0;
        Width = Height = 0;
    }
}
