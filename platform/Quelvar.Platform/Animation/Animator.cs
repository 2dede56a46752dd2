using Quelvar.Platform.Diagnostics;
using Quelvar.Platform.Scene;

namespace Quelvar.Platform.Animation;

/// <summary>
/// Holds the parameter values of an <see cref="AnimatorController"/> for one object. The game
/// sets them (as it would drive an animation state machine) and whatever animates the object,
/// for example a procedural squash-and-stretch of the ball, reads them back. Setting or reading
/// a parameter the controller lacks, or with the wrong type, does nothing and logs a warning
/// once per name.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();
    private HashSet<string>? warned;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            var parameters = value?.Parameters;
            values = new float[parameters?.Count ?? 0];
            for (var i = 0; i < values.Length; i++) values[i] = parameters![i].DefaultValue;
        }
    }

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public bool IsTriggerSet(string name) => Get(name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Returns whether the trigger was set, and resets it.</summary>
    public bool ConsumeTrigger(string name)
    {
        var index = Find(name, AnimatorParameterType.Trigger);
        if (index < 0 || values[index] == 0f) return false;
        values[index] = 0f;
        return true;
    }

    public bool HasParameter(string name, AnimatorParameterType type) => IndexOf(name, type) >= 0;

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var index = Find(name, type);
        if (index >= 0) values[index] = value;
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var index = Find(name, type);
        return index >= 0 ? values[index] : 0f;
    }

    private int Find(string name, AnimatorParameterType type)
    {
        var index = IndexOf(name, type);
        if (index < 0) Warn(name, type);
        return index;
    }

    private int IndexOf(string name, AnimatorParameterType type)
    {
        var parameters = controller?.Parameters;
        if (parameters is null) return -1;
        for (var i = 0; i < parameters.Count; i++)
        {
            if (parameters[i].Type == type && string.Equals(parameters[i].Name, name, StringComparison.Ordinal)) return i;
        }

        return -1;
    }

    private void Warn(string name, AnimatorParameterType type)
    {
        warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (!warned.Add(name ?? string.Empty)) return;
        var owner = GameObject?.Name ?? "?";
        Log.Warning(controller is null
            ? $"Animator on '{owner}' has no controller; parameter '{name}' is ignored."
            : $"Animator on '{owner}' has no {type} parameter '{name}' in controller '{controller.Name}'.");
    }
}
