using System.Reflection;
using System.Runtime.Loader;

namespace Marrowgate.Benchmarks;

/// <summary>
/// The horde level of another build of these benchmarks (its output folder), loaded beside this build's in a load
/// context of its own, so the two builds' frames can be timed in one process, in turn. The other build reads this
/// build's content folder.
/// </summary>
public sealed class OtherBuild
{
    readonly Action step;

    public OtherBuild(string folder, int zombies)
    {
        var main = Path.Combine(Path.GetFullPath(folder), "Marrowgate.Benchmarks.dll");
        if (!File.Exists(main)) throw new FileNotFoundException("No benchmarks build in that folder.", main);
        var context = new Context(main);
        var type = context.LoadFromAssemblyPath(main).GetType(typeof(HordeLevel).FullName!)
            ?? throw new InvalidOperationException("That build has no horde level.");
        var level = Activator.CreateInstance(type, zombies)!;
        type.GetMethod(nameof(HordeLevel.Wake))!.Invoke(level, null);
        step = type.GetMethod(nameof(HordeLevel.Step), Type.EmptyTypes)!.CreateDelegate<Action>(level);
    }

    /// <summary>One frame of the other build's level, as <see cref="HordeLevel.Step"/>.</summary>
    public void Step() => step();

    /// <summary>Resolves the other build's assemblies from its own folder.</summary>
    sealed class Context(string main) : AssemblyLoadContext(Path.GetFileName(Path.GetDirectoryName(main)))
    {
        readonly AssemblyDependencyResolver resolver = new(main);

        protected override Assembly? Load(AssemblyName name) => resolver.ResolveAssemblyToPath(name) is { } path ? LoadFromAssemblyPath(path) : null;

        protected override IntPtr LoadUnmanagedDll(string name) =>
            resolver.ResolveUnmanagedDllToPath(name) is { } path ? LoadUnmanagedDllFromPath(path) : IntPtr.Zero;
    }
}
