using FOW;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

/// <summary>The hard-mode hooks: the darkness of the fog of war, its hiders on enemies and chests, the survivor's sight.</summary>
public sealed partial class GameManager
{
    /// <summary>Layers 3 (ground) and 16 (walls): what blocks the survivor's sight.</summary>
    public const int SightObstacleMask = 65544;

    /// <summary>The scene's fog of war.</summary>
    public FogOfWarWorld? worldBase;

    /// <summary>The sight revealer copied onto the survivor in hard mode.</summary>
    public FogOfWarRevealer? revealerTemplate;

    readonly List<GameObject> delayHiders = new();
    bool darkModeActive;

    public bool DarkModeActive => darkModeActive;

    /// <summary>
    /// Hides the root's visible parts while the fog covers it. Before the level starts the root waits in a queue,
    /// so nothing is hidden on the first frame before the fog is on. The root itself stays active, or hiding it
    /// would switch off its own hider: a renderer on the root is switched off instead.
    /// </summary>
    public void AddHider(GameObject? root)
    {
        if (root is null) return;
        if (CurrentGameState == GameState.PreGame)
        {
            delayHiders.Add(root);
            return;
        }
        var hidden = new List<GameObject?>();
        var rootRenderers = new List<ShapeRenderer?>();
        foreach (var renderer in root.GetComponentsInChildren<ShapeRenderer>())
        {
            if (!renderer.IsActiveAndEnabled) continue;
            if (renderer.GameObject == root) rootRenderers.Add(renderer);
            else if (!hidden.Contains(renderer.GameObject)) hidden.Add(renderer.GameObject);
        }
        foreach (var canvas in root.GetComponentsInChildren<Engine.UI.Canvas>())
            if (canvas.IsActiveAndEnabled && canvas.GameObject != root && !hidden.Contains(canvas.GameObject)) hidden.Add(canvas.GameObject);
        var hider = root.GetComponent<HiderDisableObjects>() ?? root.AddComponent<HiderDisableObjects>();
        hider.ModifyHiddenObjects(hidden.ToArray());
        if (rootRenderers.Count == 0) return;
        var own = root.GetComponent<HiderDisableRenderers>() ?? root.AddComponent<HiderDisableRenderers>();
        own.ModifyHiddenRenderers(rootRenderers.ToArray());
    }

    void FlushDelayedHiders()
    {
        var queued = delayHiders.ToArray();
        delayHiders.Clear();
        foreach (var root in queued)
            if (root.IsLive()) AddHider(root);
    }

    /// <summary>Gives the survivor the sight of the revealer template, blocked by ground and walls.</summary>
    public void ConvertPlayerToHardMode(GameObject player)
    {
        if (revealerTemplate is null) return;
        var revealer = (FogOfWarRevealer)player.AddComponent(revealerTemplate.GetType());
        foreach (var field in revealerTemplate.GetType().GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
            field.SetValue(revealer, field.GetValue(revealerTemplate));
        revealer.ObstacleMask = SightObstacleMask;
        revealer.Enabled = false;
        revealer.Enabled = true;
    }

    /// <summary>Turns the darkness on once per scene, fading from white to the fog colour over a second.</summary>
    public void ConvertToDarkMode()
    {
        if (darkModeActive || worldBase is null) return;
        darkModeActive = true;
        var fog = worldBase;
        var remembered = fog.UnknownColor;
        fog.UnknownColor = Color.White;
        fog.Enabled = true;
        fog.UpdateFogConfig();
        FadeFog(t => fog.UnknownColor = Color.Lerp(Color.White, remembered, t), fog);
        foreach (var chest in GameObject.FindObjectsOfType<OpenableChest>(includeInactive: true)) AddHider(chest.GameObject);
    }

    /// <summary>Lifts the darkness, fading to white over a second; the fog itself stays on.</summary>
    public void RemoveDarkMode()
    {
        if (!darkModeActive || worldBase is null) return;
        darkModeActive = false;
        var fog = worldBase;
        var from = fog.UnknownColor;
        FadeFog(t => fog.UnknownColor = Color.Lerp(from, Color.White, t), fog);
    }

    /// <summary>Runs a value from 0 to 1 over a second, applying it (clamped) to the fog on every step.</summary>
    static void FadeFog(Action<float> apply, FogOfWarWorld fog)
    {
        Tween.Float(0f, 1f, 1f, v =>
        {
            apply(Math.Clamp(v, 0f, 1f));
            fog.UpdateFogConfig();
        });
    }
}
