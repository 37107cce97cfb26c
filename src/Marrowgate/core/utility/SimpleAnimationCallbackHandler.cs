using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Utility;

/// <summary>
/// Receives an object's animation events and turns them into events scene authors bind, animator calls and the
/// removal of the object together with the extra objects that share its fate.
/// </summary>
public sealed class SimpleAnimationCallbackHandler : Component
{
    public List<GameObject> additionalObjects = new();
    public Animator? anim;

    public event Action? TriggerEvent0;
    public event Action? TriggerEvent1;
    public event Action? TriggerEvent2;
    public event Action? TriggerEvent3;
    public event Action? TriggerEvent4;
    public event Action? TriggerEvent5;
    public event Action? TriggerEvent6;
    public event Action? OnEnabled;

    protected override void OnEnable() => OnEnabled?.Invoke();

    public void Trigger0() => TriggerEvent0?.Invoke();
    public void Trigger1() => TriggerEvent1?.Invoke();
    public void Trigger2() => TriggerEvent2?.Invoke();
    public void Trigger3() => TriggerEvent3?.Invoke();
    public void Trigger4() => TriggerEvent4?.Invoke();
    public void Trigger5() => TriggerEvent5?.Invoke();
    public void Trigger6() => TriggerEvent6?.Invoke();

    /// <summary>The animation event "Destroy": removes the extra objects and this object, not only this component.</summary>
    public new void Destroy()
    {
        foreach (var other in additionalObjects) if (other.IsLive()) other.Destroy();
        GameObject.Destroy();
    }

    public void DeactivateThis()
    {
        foreach (var other in additionalObjects) if (other.IsLive()) other.SetActive(false);
        GameObject.SetActive(false);
    }

    public void SetTrigger(string name) => Animator?.SetTrigger(name);
    public void SetBoolTrue(string name) => Animator?.SetBool(name, true);
    public void SetBoolFalse(string name) => Animator?.SetBool(name, false);

    public void ToggleAnimationBool(string name)
    {
        if (!anim.IsLive())
        {
            Log.Error("Did not assign the Animator on " + Name + "!");
            return;
        }
        anim!.SetBool(name, !anim.GetBool(name));
    }

    /// <summary>Sounds of animations are played by their emitters; the event is accepted and ignored.</summary>
    public void PlayAudio(string tag) { }

    Animator? Animator => GetComponent<Animator>();
}
