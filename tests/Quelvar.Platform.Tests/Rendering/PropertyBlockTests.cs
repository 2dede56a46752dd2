/*
 * Checks the named overrides a property block holds and how a renderer takes them over. The first
 * test works on a block alone; the second passes blocks to and from two renderers that share one
 * material, to show that overrides stay with one renderer and leave the material untouched.
 */
using Quelvar.Platform.Core;
using Quelvar.Platform.Mathematics;
using Quelvar.Platform.Rendering;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Tests.Rendering;

public class PropertyBlockTests : IDisposable
{
    private readonly EngineContext context = new();

    public void Dispose() => context.Dispose();

    private static readonly Color Red = new(1f, 0f, 0f);
    private static readonly Color Blue = new(0f, 0f, 1f);
    private readonly HeadlessDriver driver = new();

    [Fact]
    public void ColoursAndFloatsAreKeptByNameApartAndOverwrittenInPlace()
    {
        var block = new MaterialPropertyBlock();
        block.SetColor("_Emission", Red);
        block.SetFloat("_Emission", 3f);
        block.SetFloat("_Fill", 0.25f);
        block.SetFloat("_Fill", 0.5f);

        Assert.Equal(Red, block.GetColor("_Emission"));
        Assert.Equal(3f, block.GetFloat("_Emission"));
        Assert.Equal(0.5f, block.GetFloat("_Fill"));
        // "_Emission" counts once as a colour and once as a float, while the second write to
        // "_Fill" replaced the first, giving one colour and two floats.
        Assert.Equal((1, 2), (block.ColorCount, block.FloatCount));
        Assert.False(block.TryGetColor("_Fill", out _));
        // A missing name reads as the default value; TryGetColor tells absent from stored.
        Assert.Equal(default, block.GetColor("_Missing"));
        Assert.Throws<ArgumentException>(() => block.SetFloat("", 1f));

        block.Clear();
        Assert.True(block.IsEmpty);
        Assert.False(block.HasFloat("_Fill"));
    }

    [Fact]
    public void ARendererKeepsACopyAndNeverChangesItsSharedMaterial()
    {
        var material = new Material("tile", ShaderKind.Lit) { BaseColor = Blue };
        var first = Renderer("first", material);
        var second = Renderer("second", material);
        var block = new MaterialPropertyBlock();

        first.GetPropertyBlock(block);
        block.SetColor("_BaseColor", Red);
        first.SetPropertyBlock(block);
        // Changed after it was handed over: the renderer must still report red and no "_Extra",
        // which proves it holds its own copy.
        block.SetColor("_BaseColor", Blue);
        block.SetFloat("_Extra", 1f);

        var read = new MaterialPropertyBlock();
        first.GetPropertyBlock(read);
        Assert.Equal(Red, read.GetColor("_BaseColor"));
        Assert.False(read.HasFloat("_Extra"));
        Assert.False(second.HasPropertyBlock);
        Assert.Equal(Blue, material.BaseColor);
        // The override was not written into the material under its name either.
        Assert.False(material.TryGetColor("_BaseColor", out _));
        Assert.Same(first.SharedMaterial, second.SharedMaterial);

        // Reading a smaller block into a fuller one leaves only the smaller block's values.
        first.GetPropertyBlock(block);
        Assert.False(block.HasFloat("_Extra"));

        // Passing null removes the override block.
        first.SetPropertyBlock(null);
        Assert.False(first.HasPropertyBlock);
    }

    private static MeshRenderer Renderer(string name, Material material)
    {
        var renderer = new GameObject(name).AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        return renderer;
    }
}
