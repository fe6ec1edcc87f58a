/*
 * Pairs a key with its text for LocalizationText's readers and indexer.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Xml;
using System.Xml.Linq;

namespace Vumo.Localization;

/// <summary>One entry of a text table.</summary>
public class LocalTextData
{
    /// <summary>
    /// Matched with case counting; among duplicates the first entry wins.
    /// </summary>
    public string key = "";
    public string text = "";

    public LocalTextData() { }

    public LocalTextData(string key, string text)
    {
        this.key = key;
        this.text = text;
    }
}
