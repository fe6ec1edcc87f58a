using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Internet reachability, as mobile platforms report it.</summary>
public enum NetworkReachability { NotReachable, ViaCarrier, ViaLocalNetwork }
