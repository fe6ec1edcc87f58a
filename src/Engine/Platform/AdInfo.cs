using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>What an advert that loaded or showed was: its network, creative, revenue and depth.</summary>
public sealed record AdInfo(AdKind Kind, string ManagerId, string Network, string CreativeId, double Revenue, int Depth);
