using System.Diagnostics;
using Fidgetorium.Game.Shell;

namespace Fidgetorium.Game.Tests;

public class ShellCodeWarmupTests
{
    /// <summary>Set by <see cref="HasInitializer"/>'s type initializer: a warm-up must compile it, never run it.</summary>
    static class InitializerWitness { public static bool Ran; }

    static class HasInitializer
    {
        static HasInitializer() { InitializerWitness.Ran = true; }
        public static int Value => 1;
    }

    // The shapes the warm-up must pass over or prepare without a failure: open generics with and without constraints
    // it can meet with a reference type, one it cannot (a value type), an abstract method, an interface.
    abstract class Shapes<T> where T : class
    {
        public T? Held { get; set; }
        public abstract void Nothing();
        public static TOther Pick<TOther>(TOther a) where TOther : struct => a;
        public static TAny Echo<TAny>(TAny a) => a;
    }

    interface IShape { void Draw(); }

    [Fact]
    public void Compiles_the_game_the_engine_and_the_physics_without_a_failure_and_without_running_type_initializers()
    {
        var warmup = CodeWarmup.Start([typeof(ShellCodeWarmupTests).Assembly, .. CodeWarmup.GameAssemblies()]);
        var waited = Stopwatch.StartNew();
        while (!warmup.IsCompleted && waited.Elapsed < TimeSpan.FromMinutes(2)) Thread.Sleep(5);

        Assert.True(warmup.IsCompleted);
        Assert.Equal(0, warmup.Failed);
        Assert.True(warmup.Methods > 5000, $"only {warmup.Methods} methods were compiled");
        Assert.False(InitializerWitness.Ran);
        Assert.Same(warmup, CodeWarmup.Current);
        Assert.Equal(1, HasInitializer.Value); // and the type still initialises when it is first used
        Assert.True(InitializerWitness.Ran);
    }
}
