using System.Text;
using System.Text.Json;

namespace Fidgetorium.Game.Services;

/// <summary>One usage event, sent as JSON with its eight members in this order.</summary>
public sealed class EventInfo
{
    public string category = "";
    public string action = "";
    public string param1 = "";
    public string param2 = "";
    public string param3 = "";
    public string type = "";
    public bool isPf;
    public bool isAd;

    /// <summary>The wire form: a JSON object, six strings then two booleans, members in declared order.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString(nameof(category), category ?? "");
            w.WriteString(nameof(action), action ?? "");
            w.WriteString(nameof(param1), param1 ?? "");
            w.WriteString(nameof(param2), param2 ?? "");
            w.WriteString(nameof(param3), param3 ?? "");
            w.WriteString(nameof(type), type ?? "");
            w.WriteBoolean(nameof(isPf), isPf);
            w.WriteBoolean(nameof(isAd), isAd);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
