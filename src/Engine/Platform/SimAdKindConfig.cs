using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One advert kind of the simulator's configuration.</summary>
public sealed class SimAdKindConfig
{
    /// <summary>"always", "never", or a queue of answers (true = filled) used one per load; an empty queue never fills.</summary>
    [JsonConverter(typeof(FillConverter))]
    public SimFill fill { get; set; } = SimFill.Always;
    /// <summary>Seconds of real time a load takes.</summary>
    public double load_delay { get; set; } = 0.5;
    /// <summary>Seconds the test advert counts down before a rewarded one counts as watched.</summary>
    public double duration { get; set; } = 5;
    public string[] networks { get; set; } = { "SimNetwork" };
    public string[] creative_ids { get; set; } = { "sim-creative-1" };
    /// <summary>Revenue per impression, in dollars.</summary>
    public double revenue { get; set; } = 0.001;
    public int depth { get; set; } = 1;
}
