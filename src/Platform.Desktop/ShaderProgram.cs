/*
 * Builds a GL program from two shader sources: the constructor compiles each through Compile,
 * links them, and throws with the driver's log when a step fails, so a constructed instance is
 * always a linked one. All calls go through the GL given at construction, whose context must be
 * current, for Dispose too. Uniform only finds locations; call Use before setting values with
 * them.
 */
using Silk.NET.OpenGL;

namespace Platform.Desktop;

/// <summary>A linked vertex and fragment shader pair with its uniform locations looked up once.</summary>
internal sealed class ShaderProgram : IDisposable
{
    /// <summary>A program from two of the assembly's shader files (Shaders/NAME), named after them in errors.</summary>
    public static ShaderProgram FromFiles(GL gl, string vertexFile, string fragmentFile) =>
        new(gl, vertexFile + " + " + fragmentFile, ReadSource(vertexFile), ReadSource(fragmentFile));

    private readonly GL _gl;
    private readonly Dictionary<string, int> _uniforms = [];

    public ShaderProgram(GL gl, string name, string vertexSource, string fragmentSource)
    {
        _gl = gl;
        uint vertex = Compile(name, ShaderType.VertexShader, vertexSource);
        uint fragment = Compile(name, ShaderType.FragmentShader, fragmentSource);
        Handle = gl.CreateProgram();
        gl.AttachShader(Handle, vertex);
        gl.AttachShader(Handle, fragment);
        gl.LinkProgram(Handle);
        gl.GetProgram(Handle, ProgramPropertyARB.LinkStatus, out int linked);
        // The linked program keeps its own code. Detaching first lets the deletes below free the
        // shaders at once, where an attached one would linger until the program goes.
        gl.DetachShader(Handle, vertex);
        gl.DetachShader(Handle, fragment);
        gl.DeleteShader(vertex);
        gl.DeleteShader(fragment);
        if (linked == 0)
        {
            throw new InvalidOperationException($"Shader \"{name}\" does not link: {gl.GetProgramInfoLog(Handle)}");
        }
    }

    public uint Handle { get; }

    public int Uniform(string name)
    {
        if (!_uniforms.TryGetValue(name, out int location))
        {
            // A name the linked program does not use gives -1, which is remembered like any other;
            // GL ignores values set at -1.
            location = _gl.GetUniformLocation(Handle, name);
            _uniforms[name] = location;
        }

        return location;
    }

    public void Use() => _gl.UseProgram(Handle);

    public void Dispose() => _gl.DeleteProgram(Handle);

    /// <summary>The text of one of the shader files built into this assembly.</summary>
    public static string ReadSource(string file)
    {
        // The resource name must match exactly, case included; a miss returns null and throws
        // here.
        using var stream = typeof(ShaderProgram).Assembly.GetManifestResourceStream("Shaders/" + file)
            ?? throw new InvalidOperationException($"No shader file \"{file}\" is built into {typeof(ShaderProgram).Assembly.GetName().Name}");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private uint Compile(string name, ShaderType type, string source)
    {
        uint shader = _gl.CreateShader(type);
        _gl.ShaderSource(shader, source);
        _gl.CompileShader(shader);
        _gl.GetShader(shader, ShaderParameterName.CompileStatus, out int compiled);
        if (compiled == 0)
        {
            // The log goes with the shader, so it is fetched before the delete.
            string log = _gl.GetShaderInfoLog(shader);
            _gl.DeleteShader(shader);
            throw new InvalidOperationException($"Shader \"{name}\" ({type}) does not compile: {log}");
        }

        return shader;
    }
}
