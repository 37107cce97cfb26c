using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>
/// What a blow, a throw or a blast asks of the camera and of the phone's vibration. The camera rig and the haptics
/// connect these when they exist; until then they do nothing, so combat runs in any scene.
/// </summary>
public static class CombatFeedback
{
    /// <summary>The haptic type of a landed melee blow.</summary>
    public const int HitMelee = 3;

    sealed class Links
    {
        public Action<bool> CameraHit = _ => { };
        public Action<int> Haptic = _ => { };
    }

    static Links State => HostState<Links>.Current;

    /// <summary>The camera's hit feedback: the big one for heavy blows and big blasts.</summary>
    public static Action<bool> CameraHit
    {
        get => State.CameraHit;
        set => State.CameraHit = value;
    }

    /// <summary>A constant haptic pattern by its type number.</summary>
    public static Action<int> Haptic
    {
        get => State.Haptic;
        set => State.Haptic = value;
    }
}
