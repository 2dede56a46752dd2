using Quelvar.Platform.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Quelvar.Platform.Raylib.Rendering;

/// <summary>
/// Loads the GLSL 330 shaders shipped in the Shaders folder beside the program, as text read
/// in .NET, so their paths never reach native code.
/// </summary>
internal sealed class ShaderLibrary : IDisposable
{
    private readonly ShaderProgram[] programs;

    public ShaderLibrary(string folder)
    {
        var vertex = Read(folder, "mesh.vs");
        programs = new ShaderProgram[Enum.GetValues<ShaderKind>().Length];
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
            var shader = Rl.LoadShaderFromMemory(vertexFile is null ? vertex : Read(folder, vertexFile), Read(folder, fragmentFile));
            if (!Rl.IsShaderValid(shader)) throw new InvalidOperationException($"The shader '{fragmentFile}' in {folder} does not compile; see the log above.");
            programs[(int)kind] = new ShaderProgram(kind, shader, properties);
        }
    }

    public ShaderProgram this[ShaderKind kind] => programs[(int)kind];

    public IReadOnlyList<ShaderProgram> All => programs;

    public void Dispose()
    {
        foreach (var program in programs) program?.Dispose();
    }

    private static string Read(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) throw new FileNotFoundException($"The shader file '{file}' is missing from {folder}; the program's Shaders folder is incomplete.", path);
        return File.ReadAllText(path);
    }
}
