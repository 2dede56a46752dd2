/*
 * Compiles one ShaderProgram per registered shader kind at construction and keeps them in an array
 * indexed by the enum's numeric value. Further shaders, either a registered one rebuilt with a
 * define or a fragment file on its own, are compiled on request and recorded in a separate list.
 * Both routes go through Compile, which reads the sources and throws when a file is missing or
 * raylib reports the shader invalid. Dispose unloads both groups, so callers must not unload a
 * shader they got from here.
 */
using Quelvar.Platform.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Loads the GLSL 330 shaders shipped in the Shaders folder beside the program, as text read
/// in .NET, so their paths never reach native code.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly ShaderProgram[] programs;
    private readonly (string VertexFile, string FragmentFile)[] files;
    private readonly List<Shader> extras = new();
    private readonly string folder;

    public ShaderLibrary(string folder)
    {
        this.folder = folder;
        // Indexing by (int)kind needs the ShaderKind values to run from 0 without gaps, and a kind
        // with no Add call below keeps a null entry.
        programs = new ShaderProgram[Enum.GetValues<ShaderKind>().Length];
        files = new (string, string)[programs.Length];
        Add(ShaderKind.Lit, "lit.fs", null, ShaderProperty.MainColor("_BaseColor"));
        Add(ShaderKind.Unlit, "unlit.fs", null, ShaderProperty.MainColor("_BaseColor"));
        Add(ShaderKind.Tube, "tube.fs", null, ShaderProperty.MainColor("_TubeColor"));
        Add(ShaderKind.Emissive, "emissive.fs", null, ShaderProperty.MainColor("_Emission"));
        Add(
            ShaderKind.Ring,
            "ring.fs",
            "ring.vs",
            ShaderProperty.MainColor("_Emission"),
            ShaderProperty.Float("_Fill", 1f),
            ShaderProperty.Float("_InactiveOpacity", 1f),
            ShaderProperty.Float("_Glow1", 1f),
            ShaderProperty.Float("_Glow2", 1f),
            ShaderProperty.Float("_Glow3", 1f));

        void Add(ShaderKind kind, string fragmentFile, string? vertexFile, params ShaderProperty[] properties)
        {
            // The resolved pair is stored so that Variant can later compile the same sources
            // again.
            files[(int)kind] = (vertexFile ?? "mesh.vs", fragmentFile);
            programs[(int)kind] = new ShaderProgram(kind, Compile(files[(int)kind].VertexFile, fragmentFile, null), properties);
        }
    }

    public ShaderProgram this[ShaderKind kind] => programs[(int)kind];

    public IReadOnlyList<ShaderProgram> All => programs;

    /// <summary>The shader of <paramref name="kind"/> built again with <paramref name="define"/> defined; unloaded with the library.</summary>
    public Shader Variant(ShaderKind kind, string define)
    {
        // Nothing is cached: each call compiles and records another shader that lives until
        // Dispose, so keep the result instead of asking again per draw.
        var (vertexFile, fragmentFile) = files[(int)kind];
        return Keep(Compile(vertexFile, fragmentFile, define));
    }

    /// <summary>The fragment shader in <paramref name="fragmentFile"/> on raylib's own vertex shader; unloaded with the library.</summary>
    public Shader Fragment(string fragmentFile) => Keep(Compile(null, fragmentFile, null));

    public void Dispose()
    {
        foreach (var program in programs) program?.Dispose();
        foreach (var shader in extras) Rl.UnloadShader(shader);
    }

    private Shader Keep(Shader shader)
    {
        extras.Add(shader);
        return shader;
    }

    private Shader Compile(string? vertexFile, string fragmentFile, string? define)
    {
        // The define reaches the fragment source only. For text starting with "#version 330" and a
        // newline, the newline is at index 12, so the define goes in at 13, the start of the
        // second line.
        var fragment = Read(fragmentFile);
        // A define goes after the first line, where GLSL requires the #version.
        if (define is not null) fragment = fragment.Insert(fragment.IndexOf('\n', StringComparison.Ordinal) + 1, $"#define {define}\n");
        var shader = Rl.LoadShaderFromMemory(vertexFile is null ? null : Read(vertexFile), fragment);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException($"The shader {(vertexFile is null ? "" : $"'{vertexFile}' with ")}'{fragmentFile}'{(define is null ? "" : $" and {define} defined")} in {folder} does not compile; see the log above.");
        return shader;
    }

    private string Read(string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The shader file '{file}' is missing from {folder}; the program's Shaders folder is incomplete.", path);
        return File.ReadAllText(path);
    }
}
