using System.CommandLine;
using System.Globalization;

namespace Fidgetorium.Game;

/// <summary>
/// One option of the game's command line: the System.CommandLine option and how its value lands in
/// <see cref="GameOptions"/>. A value is refused, with the option's name and what it needs, when it is missing,
/// empty, another option ("--level --stats") or does not parse.
/// </summary>
public sealed class GameOption
{
    readonly Action<ParseResult, GameOptions> apply;

    GameOption(Option option, Action<ParseResult, GameOptions> apply)
    {
        Option = option;
        this.apply = apply;
    }

    public Option Option { get; }

    /// <summary>Sets the option's value on <paramref name="options"/> when it was given.</summary>
    public void Apply(ParseResult result, GameOptions options) => apply(result, options);

    /// <summary>An option without a value: <paramref name="set"/> runs when it is given.</summary>
    public static GameOption Flag(string name, string help, Action<GameOptions> set)
    {
        var option = new Option<bool>(name) { Description = help, Arity = ArgumentArity.Zero };
        return new GameOption(option, (r, o) => { if (r.GetValue(option)) set(o); });
    }

    /// <summary>An option with a text value (a name, a file, a folder).</summary>
    public static GameOption Text(string name, string label, string help, Action<GameOptions, string> set) =>
        Parsed<string>(name, label, help, static (string s, out string v) => (v = s).Length > 0, "a value " + label, set);

    /// <summary>An option with a whole number of at least <paramref name="min"/>, written in plain digits.</summary>
    public static GameOption Number(string name, string label, int min, string help, Action<GameOptions, int> set) =>
        Parsed<int>(name, label, help,
            (string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v) && v >= min,
            $"a whole number of at least {min.ToString(CultureInfo.InvariantCulture)}", set);

    /// <summary>Reads an option's value; false refuses it.</summary>
    public delegate bool ValueParser<T>(string text, out T value);

    /// <summary>An option whose value <paramref name="parse"/> reads (refused: the option "needs" <paramref name="needs"/>).</summary>
    public static GameOption Parsed<T>(string name, string label, string help, ValueParser<T> parse, string needs, Action<GameOptions, T> set)
    {
        var option = new Option<T>(name)
        {
            Description = help,
            HelpName = label,
            CustomParser = r =>
            {
                string? token = r.Tokens.Count > 0 ? r.Tokens[^1].Value : null;
                T value = default!;
                bool ok = !string.IsNullOrWhiteSpace(token) && !token.StartsWith("--", StringComparison.Ordinal) && parse(token, out value);
                if (!ok) r.AddError($"{name} needs {needs} (got '{token}')");
                return value;
            },
        };
        return new GameOption(option, (r, o) => { if (r.GetResult(option) != null) set(o, r.GetValue(option)!); });
    }
}
