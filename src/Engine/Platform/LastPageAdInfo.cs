namespace Engine;

/// <summary>
/// The ad SDK's last-page house advert: shown in place of a paid advert when none fills. A tap on it opens
/// <see cref="DestinationUrl"/>. <see cref="IconFile"/> is a local copy of the icon, when one has been cached.
/// </summary>
public sealed record LastPageAdInfo(string Headline, string AdText, string DestinationUrl, string ImageUrl, string IconUrl, string? IconFile = null);
