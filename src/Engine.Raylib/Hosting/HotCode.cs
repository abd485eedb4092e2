using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The drawing's and the physics solver's methods marked for full optimisation: ReadyToRun leaves those out, so the
/// JIT compiled them in the first frame and the first contacts (some 30 ms at start), and the physics warm-up scene
/// ran when the first collider woke. Done on a worker thread while the window opens, the first frame finds them ready.
/// </summary>
public static class HotCode
{
    public static void CompileInBackground() => Task.Run(() =>
    {
        try
        {
            PhysicsWarmup.RunOnce();
            Compile(typeof(WindowHost).Assembly);
            Compile(typeof(Jitter2.World).Assembly);
        }
        catch (Exception e) when (e is ReflectionTypeLoadException or TypeLoadException or MissingMethodException or BadImageFormatException)
        {
            // Only time is lost: whatever was not compiled here is compiled where it is first called, as before.
        }
    });

    private static void Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all))
            {
                if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0 || method.ContainsGenericParameters || method.IsAbstract) continue;
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
        }
    }
}
