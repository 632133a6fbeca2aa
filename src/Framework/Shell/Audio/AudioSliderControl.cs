/*
 * Ties one slider to one mixer track, both chosen by _audioChannel, whose enum name is also the
 * Prefs key. The first frame loads the stored level, or stores 1 when there is none, and applies
 * it. From then on a slider change goes through Apply to the mixer and the icon, while a pointer
 * release writes the level to Prefs.
 */
using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// A settings slider for the music or the sound-effect level: dragging changes the mix at once, and the level
/// is stored once, when the pointer is released.
/// </summary>
public class AudioSliderControl : Component, IPointerUpHandler
{
    public ACollectionGroup _audioChannel = ACollectionGroup.MUSIC;
    public Image? statusImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Slider? _slider;

    string Key => _audioChannel.ToString();

    protected override void OnFirstFrame()
    {
        _slider = GetComponent<Slider>();
        _slider?.onValueChanged.AddListener(OnValueChanged);
        float value;
        if (Prefs.HasKey(Key))
        {
            value = Prefs.GetFloat(Key, 1f);
            _slider?.SetValueWithoutNotify(value);
        }
        else
        {
            _slider?.SetValueWithoutNotify(1f);
            value = _slider?.value ?? 1f;
            if (_slider is not null)
            {
                Prefs.SetFloat(Key, value);
                Log.Info("The value: " + value);
            }
        }
        // Setting the slider without notifying skips OnValueChanged, so the starting level is
        // applied here; without a slider the stored level, or 1, still reaches the mixer.
        Apply(_slider?.value ?? value);
    }

    void OnValueChanged(float value) => Apply(value);

    void Apply(float value)
    {
        Zeph.AudioManager?.SetVolumeLevelForTrack(_audioChannel, ToolAudioManager.LevelToDecibels(value), 0f);
        if (statusImage is not null && onSprite is not null && offSprite is not null)
            statusImage.sprite = value == 0f ? offSprite : onSprite;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_slider is null) return;
        Prefs.SetFloat(Key, _slider.value);
    }
}
