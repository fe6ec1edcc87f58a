using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The advert kinds of the mediation SDK.</summary>
public enum AdKind { Interstitial, Rewarded, Banner }
