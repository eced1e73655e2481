
namespace Fidgetorium.Game.Framework;

/// <summary>
/// Where the game keeps its "one per run" objects: the models, the progress store, the facades and the live
/// instance of each scene component (the static <c>I</c>/<c>instance</c> fields). They hang on the running
/// engine, so every engine — every test — starts clean and several can run side by side.
/// </summary>
public static class Live
{
    sealed class Table { public readonly Dictionary<Type, object> Items = new(); }

    static Table Items => GameEngine.Current.Services.Get(static () => new Table());

    /// <summary>The process-wide object of type <typeparamref name="T"/>, made on first use.</summary>
    public static T Single<T>(Func<T> make) where T : class => GameEngine.Current.Services.Get(make);

    /// <summary>The single object if it was made already, else null (nothing is made).</summary>
    public static T? Existing<T>() where T : class => GameEngine.HasCurrent ? GameEngine.Current.Services.Find<T>() : null;

    /// <summary>The registered live component (or object) of type <typeparamref name="T"/>; a destroyed component reads as absent.</summary>
    public static T? Get<T>() where T : class
    {
        if (!GameEngine.HasCurrent || !Items.Items.TryGetValue(typeof(T), out var o)) return null;
        if (o is Component c && !c.IsAlive) return null;
        return (T)o;
    }

    /// <summary>Registers (or with null, clears) the live instance of type <typeparamref name="T"/>.</summary>
    public static void Set<T>(T? value) where T : class
    {
        if (value == null) Items.Items.Remove(typeof(T));
        else Items.Items[typeof(T)] = value;
    }
}
