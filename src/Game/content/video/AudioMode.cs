/*
 * Tells a video request which source its sound comes from.
 */
using System.Collections;
using Engine;
using Vumo.SceneManagement;

namespace Vumo.Video;

public enum AudioMode { FromVideo = 0, AudioName = 1, AudioClip = 2 }
