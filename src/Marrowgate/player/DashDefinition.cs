using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Player;

/// <summary>An authored dash as the movement reads it; its upgrade level is stored under the dash's own identifier.</summary>
public sealed class DashDefinition(ScriptableDash dash) : IDashDefinition
{
    public ScriptableDash Source => dash;
    public float Range => dash.Range;
    public float GetCurrentCooldown() => dash.Cooldown + dash.CooldownDeincrement * Prefs.GetInt(dash.ID, 0);
    public GameObject? DashPrefab => GameLinks.Current.TemplateByName(dash.DashPrefab);
    public string AnimatorStateName => dash.AnimatorStateName;
}
