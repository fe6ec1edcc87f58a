using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace Engine;

/// <summary>Which platform's rules the system follows.</summary>
/// <summary>
/// A platform profile. <see cref="Desktop"/> is the desktop player of whatever system it runs on; the three systems
/// have their own values for code that must name one (content folders built for each), and
/// <see cref="AppInfo.HostDesktop"/> says which one the program runs on.
/// </summary>
public enum RuntimePlatform { Desktop, Android, iOS, WindowsDesktop, MacDesktop, LinuxDesktop }
