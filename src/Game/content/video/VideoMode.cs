/*
 * Enumerates four kinds of video source under explicitly assigned numbers.
 */
using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Video;

public enum VideoMode { VideoClip = 0, LocalPath = 1, AssetBundle = 2, URLAndCache = 3 }
