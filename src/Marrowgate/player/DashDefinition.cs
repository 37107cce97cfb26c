using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Player;

/// <summary>An authored dash as the movement reads it; its upgrade level is stored under the dash's own identifier.</summary>
public sealed class DashDefinition(ScriptableDash dash) : IDashDefinition
{
    public ScriptableDash Source => dash;
    public float Range => dash.Range;
    public float GetCurrentCooldown() => dash.Cooldown + dash.CooldownDeincrement * StoredValues.ReadCount(dash.ID);
    public GameObject? DashPrefab => GameLinks.Current.TemplateByName(dash.DashPrefab);
    public string AnimatorStateName => dash.AnimatorStateName;
}
