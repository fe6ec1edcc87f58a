using System.Numerics;
using Engine;

namespace Vumo;

/// <summary>The game's build list. Index 0 is "InitScene", where every run begins.</summary>
public static class GameBuild
{
    public static readonly Color StartBackground = new(0.96f, 0.85f, 0.55f);

    public static SceneList CreateSceneList() => new SceneList().Add("InitScene", BuildInitScene);

    private static void BuildInitScene(SceneBuildContext ctx)
    {
        ctx.Engine.Render.BackgroundColor = StartBackground;
        var title = new SceneObject("Title").AddComponent<ScreenLabel>();
        title.Text = "Shopping Trip";
        title.FontSize = 72;
        title.TopLeft = new Vector2(64, 64);
        title.Color = new Color(0.42f, 0.22f, 0.10f);
    }
}
