namespace Engine;

/// <summary>A scene load in flight.</summary>
public sealed class SceneLoadOp : AsyncOp
{
    internal readonly ISceneBuilder Builder;
    internal readonly int BuildIndex;
    internal readonly LoadSceneMode Mode;
    internal readonly long RequestFrame;
    /// <summary>The preload list one asset a step (folders listed), made when the load starts.</summary>
    internal List<PreloadStep>? Steps;
    internal int PreloadDone;
    /// <summary>The images the preloaded assets draw with, in the order they were found.</summary>
    internal readonly List<SpriteTexture> Textures = new();
    /// <summary>How many of <see cref="Textures"/>, from the first, the backend has ready.</summary>
    internal int TexturesReady;
    internal long ReadyFrame = -1;

    public string SceneName => Builder.Name;

    internal SceneLoadOp(ISceneBuilder builder, int index, LoadSceneMode mode, long frame)
    {
        Builder = builder;
        BuildIndex = index;
        Mode = mode;
        RequestFrame = frame;
    }
}
