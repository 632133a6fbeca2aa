using System.Collections;
using Engine;

/// <summary>The flash that marks a screenshot: its image shows for two frames.</summary>
public class FlashEffect : Component
{
    public Image? spriteIMG;

    sealed class Holder { public FlashEffect? instance; }

    static Holder H => GameLoop.Current.GetService(static () => new Holder());

    /// <summary>The flash that started last.</summary>
    public static FlashEffect? instance => H.instance.IsAlive() ? H.instance : null;

    protected override void OnFirstFrame()
    {
        H.instance = this;
        if (spriteIMG is null) spriteIMG = GetComponent<Image>();
    }

    public void MakeFlash()
    {
        if (spriteIMG is not null) spriteIMG.enabled = true;
        StartRoutine(Steps());
    }

    /// <summary>The flash as a routine to wait on: it ends once the image is hidden again.</summary>
    public IEnumerator MakeFlashCo()
    {
        if (spriteIMG is not null) spriteIMG.enabled = true;
        return Steps();
    }

    IEnumerator Steps()
    {
        Log.Info("FLASHING SOUND");
        yield return null;
        yield return null;
        if (spriteIMG is not null) spriteIMG.enabled = false;
    }
}
