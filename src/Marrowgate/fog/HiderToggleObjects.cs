using Marrowgate.Engine.Core;

namespace FOW;

/// <summary>Swaps two sets of objects: the revealed set while seen, the hidden set while not.</summary>
public sealed class HiderToggleObjects : HiderBehavior
{
    public GameObject?[] RevealedObjects = [];
    public GameObject?[] HiddenObjects = [];

    protected override void OnHide()
    {
        SetAll(RevealedObjects, false);
        SetAll(HiddenObjects, true);
    }

    protected override void OnReveal()
    {
        SetAll(RevealedObjects, true);
        SetAll(HiddenObjects, false);
    }

    static void SetAll(GameObject?[] objects, bool active)
    {
        foreach (var obj in objects)
            if (obj.IsLive()) obj!.SetActive(active);
    }
}
