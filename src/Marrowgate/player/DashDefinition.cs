/*
 * Adapts a ScriptableDash to what the movement reads; values are fetched from the asset on access,
 * and the prefab's name is looked up at each read.
 */
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>An authored dash as the movement reads it.</summary>
public sealed class DashDefinition(ScriptableDash dash) : IDashDefinition
{
    public ScriptableDash Source => dash;
    public float Range => dash.Range;
    public float GetCurrentCooldown() => dash.GetCurrentCooldown();
    public GameObject? DashPrefab => GameLinks.Current.TemplateByName(dash.DashPrefab);
    public string AnimatorStateName => dash.AnimatorStateName;
}
