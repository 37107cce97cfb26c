using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Level;

/// <summary>A fresh host, so a fresh game, per test, with helpers that make a registry and plain enemies.</summary>
public abstract class LevelHostTest : IDisposable
{
    protected const float Frame = 1f / 60f;
    protected readonly GameHost Host;

    protected LevelHostTest()
    {
        Host = new GameHost();
    }

    protected void Step(int frames = 1, float seconds = Frame) => Host.Run(frames, seconds);

    protected T OnHost<T>(Func<T> make)
    {
        T made = default!;
        Host.Invoke(() => made = make());
        return made;
    }

    protected void OnHost(Action action) => Host.Invoke(action);

    protected ZombieManager Registry() => OnHost(() => new GameObject("ZombieManager").AddComponent<ZombieManager>());

    /// <summary>Legs that record what the registry and hits ask of them and move by pushes as they come.</summary>
    protected sealed class TestLegs : Component, IEnemyStateMachine, IEnemyMover
    {
        public readonly List<object> Blockers = new();
        public double SpeedMultiplier = 1;
        public bool IsChasing;

        public void MultiplySpeedValue(double multiplier) => SpeedMultiplier *= multiplier;
        public void AddMovementBlocker(object owner) => Blockers.Add(owner);
        public void RemoveMovementBlocker(object owner) => Blockers.Remove(owner);
        public void WakeToChase() => IsChasing = true;
        public void Move(Vector3 offset) => Transform.Position += offset;
    }

    /// <summary>An enemy with health and the targetable base (and legs unless asked otherwise), set up by <paramref name="setUp"/> before it wakes.</summary>
    protected TargetableEnemyController Enemy(string name, Vector3 at, Action<TargetableEnemyController>? setUp = null, bool legs = true) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate(name);
        template.AddComponent<EnemyHealthController>();
        if (legs) template.AddComponent<TestLegs>();
        var enemy = template.AddComponent<TargetableEnemyController>();
        setUp?.Invoke(enemy);
        var copy = GameObject.Instantiate(template);
        copy.Transform.Position = at;
        return copy.GetComponent<TargetableEnemyController>()!;
    });

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
