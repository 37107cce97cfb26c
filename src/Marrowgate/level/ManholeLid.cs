using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

/// <summary>The manhole's lid follows its animator's "Open": it tips up and slides off the hole, and settles back.</summary>
public sealed class ManholeLid : Component
{
    const float Rate = 6f;

    public Animator? animator;
    public Transform? lid;
    public Vector3 openOffset = new(1.1f, 0.35f, 0f);
    public float openTilt = 70f;
    float amount;

    /// <summary>0 closed, 1 fully open.</summary>
    public float Amount => amount;

    protected override void Update()
    {
        if (lid is null || animator is null) return;
        var target = animator.GetBool("Open") ? 1f : 0f;
        amount = MathX.MoveTowards(amount, target, Rate * Time.DeltaTime);
        lid.LocalPosition = openOffset * amount + new Vector3(0f, 0.06f, 0f);
        lid.LocalRotation = MathX.FromEuler(0f, 0f, openTilt * amount);
    }
}
