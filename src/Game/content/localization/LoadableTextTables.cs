using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Localization;

/// <summary>The text tables as shipped: one <see cref="LoadableLangText"/> per request, loaded on the start scene's transition.</summary>
public sealed class LoadableTextTables : ITextTableSource
{
    public void Request(Languages.Language lang, TextFormat format, PathInfo path, Action<LocalizationText?, bool, Languages.Language> onDone)
        => new LoadableLangText(path, format, (t, ok, l) => onDone(t, ok, l), lang).LoadOnZeroScene();
}
