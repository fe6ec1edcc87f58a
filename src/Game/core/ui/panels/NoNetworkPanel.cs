using Engine;
using Vumo.SceneManagement;

namespace Vumo;

/// <summary>
/// The waiting panel a download shows in front of a transition while the device has no network: opened above
/// the fade when a transition runs offline, closed when the transition ends or the network is back.
/// </summary>
public struct NoNetworkPanel
{
    public WarningPanel? panel;

    /// <summary>One check, once a frame while the download runs.</summary>
    public void Check()
    {
        bool online = Application.InternetReachability != NetworkReachability.NotReachable;
        if (panel != null)
        {
            if (!SceneLoaderBase.IsLoadingLevel() || online) Close();
            return;
        }
        if (SceneLoaderBase.IsLoadingLevel() && !online)
            panel = WarningPanel.Show(WaitAllowInternet.LangTextWaitNetworcConnection, layer_above_fade: true);
    }

    public void Close()
    {
        if (panel.IsAlive()) panel!.HideMessage();
        panel = null;
    }
}
