using System.Reflection;
using System.Runtime.CompilerServices;

namespace Deepdrill.Hosting;

/// <summary>
/// Compiles the game's code on spare cores while the main thread opens the window and builds the
/// scene, so the first frames do not wait for the just-in-time compiler method by method. Generic
/// methods are left to the main thread, which knows their type arguments; a method that is already
/// compiled (or ahead-of-time compiled in a ReadyToRun build) costs a look-up.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>One thread was slower than none on a loaded machine (it held the main thread up
    /// at the compiler's locks); three took about 200 ms off the first frame.</summary>
    public const int Threads = 3;

    public static void Start(int threads)
    {
        for (int t = 0; t < threads; t++)
        {
            int share = t;
            new Thread(() => Compile(share, threads)) { IsBackground = true, Name = "JIT warm-up" }.Start();
        }
    }

    /// <summary>Compiles every <paramref name="count"/>-th type's methods, from the <paramref name="share"/>-th on.</summary>
    private static void Compile(int share, int count)
    {
        const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        int index = 0;
        foreach (var assembly in new[] { typeof(Engine.Scene).Assembly, typeof(Game.GameScene).Assembly, typeof(JitWarmUp).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (index++ % count != share || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(All))
                    if (!method.IsAbstract && !method.ContainsGenericParameters) Prepare(method);
                foreach (var constructor in type.GetConstructors(All)) Prepare(constructor);
            }
    }

    private static void Prepare(MethodBase method)
    {
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException) { }
    }
}
