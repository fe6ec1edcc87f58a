using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>One field of an analytics event: a 64-bit integer, a double or a text.</summary>
public readonly record struct AnalyticsField(string Name, object Value)
{
    public static AnalyticsField Of(string name, long value) => new(name, value);
    public static AnalyticsField Of(string name, double value) => new(name, value);
    public static AnalyticsField Of(string name, string value) => new(name, value ?? "");
}
