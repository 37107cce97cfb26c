using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Zombies;

/// <summary>
/// The pharaoh boss: at set shares of its health it calls hordes, and while any of them lives it cannot be hurt
/// (its damage still shows) and does not attack.
/// </summary>
public sealed class PharoahController : Component
{
    [Serializable]
    public sealed class HordeTriggers
    {
        public HordeManager? Manager;
        public float HealthPercentage;
        public bool HasTriggered;
        public double HealthValue;
    }

    public HordeTriggers[] managers = [];
    public HealthController? healthController;
    public ZombieCombatController? combatController;
    /// <summary>The glow shown while a horde shields it.</summary>
    public GameObject? fullBodyBlockerObject;
    public PlayerController? player;

    readonly List<HordeManager> running = new();

    public bool IsShielded => running.Count > 0;

    protected override void Awake()
    {
        // A copy of a template shares the template's trigger records, whose hordes are the template's own: each
        // copy takes records of its own, pointing at its own hordes (the ones under it with the same names).
        var own = GameObject.GetComponentsInChildren<HordeManager>(includeInactive: true);
        managers = managers.Select((t, i) => new HordeTriggers
        {
            Manager = own.FirstOrDefault(h => h.GameObject.Name == t.Manager?.GameObject.Name) ?? (i < own.Count ? own[i] : null),
            HealthPercentage = t.HealthPercentage,
        }).ToArray();
    }

    protected override void Start()
    {
        if (healthController is not null)
        {
            healthController.OnHealthChanged += HealthChanged;
            healthController.ShowDamageOnImmune = true;
        }
        player = PlayerController.Instance;
        fullBodyBlockerObject?.SetActive(false);
        PrepareTriggers();
    }

    async void PrepareTriggers()
    {
        await Wait.NextFrame(this);
        if (!IsAlive) return;
        foreach (var trigger in managers)
        {
            trigger.HealthValue = (healthController?.MaxHealth ?? 0) * trigger.HealthPercentage;
            if (trigger.Manager is { } horde && horde.Transform.Parent is not null)
            {
                // The spawn points are authored around the boss; the horde keeps them where the boss stood.
                horde.AllSpawnPositions = horde.AllSpawnPositions.Select(horde.Transform.TransformPoint).ToArray();
                horde.Transform.SetParent(null);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (healthController is not null) healthController.OnHealthChanged -= HealthChanged;
        foreach (var horde in running) horde.OnFinished -= HordeFinished;
        running.Clear();
    }

    void HealthChanged(double health)
    {
        foreach (var trigger in managers)
        {
            if (trigger.HasTriggered || trigger.HealthValue < health) continue;
            trigger.HasTriggered = true;
            InGameUICanvasController.Current?.ActivateRaidWarning();
            if (trigger.Manager is not { } horde) continue;
            horde.ActivateThis();
            horde.OnFinished += HordeFinished;
            running.Add(horde);
            if (combatController is not null) combatController.IsBlocked = true;
            fullBodyBlockerObject?.SetActive(true);
            healthController?.AddInvincibilityBlocker(horde, true);
        }
    }

    void HordeFinished(HordeManager horde)
    {
        horde.OnFinished -= HordeFinished;
        running.Remove(horde);
        healthController?.RemoveInvincibilityBlocker(horde);
        if (running.Count > 0) return;
        if (combatController is not null) combatController.IsBlocked = false;
        fullBodyBlockerObject?.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (!player.IsLive())
        {
            player = PlayerController.Instance;
            return;
        }
        var to = player!.Transform.Position - Transform.Position;
        to.Y = 0f;
        if (to.LengthSquared() > 1e-8f) Transform.Rotation = MathX.LookRotation(Vector3.Normalize(to), Vector3.UnitY);
    }
}
