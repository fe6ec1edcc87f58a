using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;

namespace Vumo.Localization;

/// <summary>
/// Fetches the text table of a language for <see cref="LocalizationManager"/>, from wherever tables live (built-in
/// resources, a download, a cache). It answers through <paramref name="onDone"/> with the table or none, whether it
/// succeeded, and the language it was asked for; it may answer within the call or later.
/// </summary>
public interface ITextTableSource
{
    void Request(Languages.Language lang, TextFormat format, PathInfo path, Action<LocalizationText?, bool, Languages.Language> onDone);
}
