using Engine;

namespace Trelvo.Runtime;

/// <summary>A sound clip and the tag the run plays it by.</summary>
[Serializable]
public class AudioClipTag
{
    public string tag = "";
    public AudioClip? clip;
}
