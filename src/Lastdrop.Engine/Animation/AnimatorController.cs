/*
 * Gathers parameters and layers through chainable Add calls, each checking its arguments before
 * touching its list, so a rejected call leaves the controller unchanged. Both lists are exposed as
 * live views, so later additions show through references already handed out.
 */
namespace Lastdrop.Engine;

/// <summary>
/// What an animator runs: its parameters (names, kinds, starting values) and its layers of
/// poses. An asset: built once, then shared by every animator (and template copy) that uses it.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorControllerParameter> parameterList = new();
    readonly List<AnimatorLayer> layerList = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        this.name = name;
    }

    public string name { get; }
    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;
    public IReadOnlyList<AnimatorLayer> layers => layerList;

    public AnimatorController AddParameter(string parameterName, AnimatorControllerParameterType type, float defaultFloat = 0f, int defaultInt = 0, bool defaultBool = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameterName);
        // Names compare by exact case: "Speed" and "speed" can coexist, but a second "Speed"
        // throws.
        if (parameterList.Exists(p => p.name == parameterName))
            throw new ArgumentException($"Controller '{name}' already has a parameter '{parameterName}'.", nameof(parameterName));
        // All three defaults are stored whatever the type; none is checked against it.
        parameterList.Add(new AnimatorControllerParameter
        {
            name = parameterName,
            type = type,
            defaultFloat = defaultFloat,
            defaultInt = defaultInt,
            defaultBool = defaultBool,
        });
        return this;
    }

    public AnimatorController AddLayer(AnimatorLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (layerList.Exists(l => l.name == layer.name))
            throw new ArgumentException($"Controller '{name}' already has a layer '{layer.name}'.", nameof(layer));
        // Call order sets the stack: the first layer added becomes the base, later ones blend over
        // it.
        layerList.Add(layer);
        return this;
    }
}
