using System.Collections;
using Engine;

namespace Vumo;

/// <summary>
/// The authoring tool's services. There is no authoring tool at run time, so every operation behaves as it does in
/// the player: the game is always playing, editor preferences give their defaults and dialogs are never confirmed.
/// </summary>
public static class EditorBridge
{
    public static bool isEditor => Utils.isEditor;

    public static bool isPlaying => true;

    public static bool GetBoolEditorPrefs(string key, bool defValue) => defValue;

    /// <summary>Defers an action while the tool is not playing; false: the caller runs it itself.</summary>
    public static bool DelayCallIfNotPlaying(Action action) => false;

    public static bool StartCoroutineIfNotPlaying(IEnumerator routine) => false;

    public static bool DisplayDialog(string title, string message, string ok, string cancel) => false;

    public static void SaveAsset(object asset, string path) { }

    public static RuntimePlatform GetTargetPlatform() => Application.Platform;

    public static string GetApplicationBundle(RuntimePlatform platform) => Application.Identifier;

    public static T? LoadAssetAtPathOrFindType<T>(string path) where T : class => null;

    public static T? TryReplaceScriptLinkInAsset<T>(string path, object scriptInfo) where T : class => null;
}
