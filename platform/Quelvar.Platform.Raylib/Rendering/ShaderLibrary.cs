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
    private readonly (string VertexFile, string FragmentFile, string Vertex, string Fragment)[] sources;
    private readonly List<Shader> variants = new();
    private readonly string folder;

    public ShaderLibrary(string folder)
    {
        this.folder = folder;
        var vertex = Read(folder, "mesh.vs");
        programs = new ShaderProgram[Enum.GetValues<ShaderKind>().Length];
        sources = new (string, string, string, string)[programs.Length];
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
            sources[(int)kind] = (vertexFile ?? "mesh.vs", fragmentFile, vertexFile is null ? vertex : Read(folder, vertexFile), Read(folder, fragmentFile));
            programs[(int)kind] = new ShaderProgram(kind, Compile(kind, null), properties);
        }
    }

    public ShaderProgram this[ShaderKind kind] => programs[(int)kind];

    public IReadOnlyList<ShaderProgram> All => programs;

    /// <summary>The shader of <paramref name="kind"/> built again with <paramref name="define"/> defined; unloaded with the library.</summary>
    public Shader Variant(ShaderKind kind, string define)
    {
        var shader = Compile(kind, define);
        variants.Add(shader);
        return shader;
    }

    public void Dispose()
    {
        foreach (var program in programs) program?.Dispose();
        foreach (var variant in variants) Rl.UnloadShader(variant);
    }

    /// <summary>The text of another shader file of the folder.</summary>
    public string Read(string file) => Read(folder, file);

    private Shader Compile(ShaderKind kind, string? define)
    {
        var (vertexFile, fragmentFile, vertex, fragment) = sources[(int)kind];
        // A define goes after the first line, where GLSL requires the #version.
        if (define is not null) fragment = fragment.Insert(fragment.IndexOf('\n', StringComparison.Ordinal) + 1, $"#define {define}\n");
        var shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException($"The shader '{vertexFile}' with '{fragmentFile}'{(define is null ? "" : $" and {define} defined")} in {folder} does not compile; see the log above.");
        return shader;
    }

    private static string Read(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The shader file '{file}' is missing from {folder}; the program's Shaders folder is incomplete.", path);
        return File.ReadAllText(path);
    }
}
