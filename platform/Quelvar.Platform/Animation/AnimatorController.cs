/*
 * Builds a parameter list through chained calls that all end in one private method, which checks
 * the name and appends. An Animator copies the defaults into its own array when the controller is
 * assigned and finds values by list position, so add every parameter before that.
 */
namespace Quelvar.Platform.Animation;

/// <summary>
/// The shared definition of an animation: its named parameters with their types and defaults.
/// Every <see cref="Animator"/> that uses it holds its own values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();

    public AnimatorController(string name) => Name = name ?? string.Empty;

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => Add(name, AnimatorParameterType.Float, defaultValue);

    /// <summary>
    /// The default is kept as a float, so whole numbers beyond 16,777,216 may be rounded.
    /// </summary>
    public AnimatorController AddInt(string name, int defaultValue = 0) => Add(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => Add(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => Add(name, AnimatorParameterType.Trigger, 0f);

    private AnimatorController Add(string name, AnimatorParameterType type, float defaultValue)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("An animator parameter needs a name.", nameof(name));
        // Names are unique across types, compared case-sensitively: after AddFloat("speed"),
        // AddBool("speed") throws but AddBool("Speed") is accepted.
        foreach (var parameter in parameters)
        {
            if (parameter.Name == name) throw new InvalidOperationException($"Animator controller '{Name}' already has a parameter '{name}'.");
        }

        parameters.Add(new AnimatorParameter(name, type, defaultValue));
        return this;
    }
}
