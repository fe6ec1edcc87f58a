namespace VumoObsolete;

/// <summary>Older scene data names these sound clips here; they behave exactly as the current ones.</summary>
public class AudioPlayClip : Vumo.Timeline.AudioPlayClip { }

/// <summary>Older scene data names these sound clips here; they behave exactly as the current ones.</summary>
public class AudioPlayName : Vumo.Timeline.AudioPlayName { }

/// <summary>Older scene data names this sound track here; it behaves exactly as the current one.</summary>
public class AudioPlayTrack : Vumo.Timeline.AudioPlayTrack { }
