using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Tweens;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// The saw boss: spinning saws come out one by one as it loses health (none above 80 %, all from about 13 %), never
/// to go while it lives, and it always faces the survivor unless it is swinging.
/// </summary>
public sealed class JackController : Component
{
    public const float NoSawsAbove = 0.8f;
    public const float SawRate = 1.5f;

    public ZombieCombatController? combatController;
    public HealthController? jackHealthController;
    public GameObject? bladeObject;
    public List<GameObject> allSaws = new();
    public PlayerController? player;
    /// <summary>Saws shown so far; the authored value is the number shown from the start.</summary>
    public int indexOn;

    /// <summary>
    /// The saws a share of health shows, computed in single precision as the boss always has: 10 saws show 4 at
    /// exactly half health (4.5 rounds to even), 5 at 45 %.
    /// </summary>
    public static int SawsFor(float healthShare, int sawCount) =>
        Math.Max(0, (int)MathF.Round((NoSawsAbove - healthShare) * sawCount * SawRate, MidpointRounding.ToEven));

    protected override void Start()
    {
        allSaws = new(allSaws);
        player = PlayerController.Instance;
        if (jackHealthController is not null)
        {
            jackHealthController.OnKilled += RemoveBlades;
            jackHealthController.OnHealthChanged += HealthChanged;
        }
        for (var i = Math.Max(0, indexOn); i < allSaws.Count; i++) allSaws[i].SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (jackHealthController is null) return;
        jackHealthController.OnKilled -= RemoveBlades;
        jackHealthController.OnHealthChanged -= HealthChanged;
    }

    void HealthChanged(double health)
    {
        if (jackHealthController is not { MaxHealth: > 0 } jack) return;
        var n = SawsFor((float)(health / jack.MaxHealth), allSaws.Count);
        if (n == indexOn) return;
        for (var i = Math.Max(0, indexOn); i < Math.Min(n, allSaws.Count); i++)
            if (allSaws[i].IsLive()) allSaws[i].SetActive(true);
        indexOn = n;
    }

    protected override void LateUpdate()
    {
        if (!player.IsLive())
        {
            player = PlayerController.Instance;
            return;
        }
        if (combatController is { IsSwinging: true }) return;
        var to = player!.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }

    void RemoveBlades(HealthController killed)
    {
        bladeObject?.SetActive(false);
        foreach (var saw in allSaws)
        {
            if (!saw.IsLive()) continue;
            var gone = saw;
            _ = gone.Transform.DoScale(0f, 0.25f).OnComplete(() => { if (gone.IsLive()) gone.Destroy(); });
        }
        allSaws.Clear();
    }
}
