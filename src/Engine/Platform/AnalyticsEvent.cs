using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>An analytics event as it was logged.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<AnalyticsField> Fields, double Realtime)
{
    public object? this[string field] => Fields.FirstOrDefault(f => f.Name == field).Value;
}
