/*
 * Turns browsing, buying and starting into changes of the start screen. HatSelector and
 * PlayerSkinSwitcher call OnHatSelected and OnSkinSelected after showing an entry, and these set
 * badges, hints and buttons from gameplayRuntimeVars. The two tutorial flags, set in OnFirstFrame,
 * decide which hints move on, and StartGame writes the finished tutorial to the store before the
 * run begins.
 */
using System.Globalization;
using Engine;

namespace Trelvo.Runtime;

/// <summary>The start screen: the first-level hint, the skin and hat browsers with their tutorial hints, the hat shop and the sound switches.</summary>
public partial class RunnerUIManager
{
    /// <summary>
    /// Subscribed in OnFirstFrame while no chicken has been unlocked; gameStarted turns later
    /// presses into no-ops.
    /// </summary>
    void OnFirstTutorialPress(PointerEventData eventData)
    {
        if (!gameStarted) StartGame();
    }

    public void ShowHoldAndDragDisplay(bool show)
    {
        Show(holdAndDragDisplay, show);
        showingHoldAndDragDisplay = show;
    }

    public void StartGame()
    {
        if (skinTutorialStarted) prefsDatabase.FirstChickenUnlockedUsed = true;
        // Starting the run ends the hat tutorial even when nothing was bought, so OnFirstFrame
        // will not offer it again.
        if (hatTutorialStarted) prefsDatabase.FirstHatBought = true;
        ShowHoldAndDragDisplay(false);
        Show(startDisplay, false);
        Show(displacementProgressSlider, true);
        gameStarted = true;
        gameStartedGameEvent.Raise();
    }

    public void OnHatSelected()
    {
        var hat = gameplayRuntimeVars.selectedHat;
        if (hat is null) return;
        int count = gameplayRuntimeVars.newHatsAvailableCount;
        bool affordable = Coins >= hat.price;
        if (hat.unlocked)
        {
            Show(hatBuyButton, false);
            Show(availableHatBadge, count > 0);
        }
        else
        {
            Show(hatBuyButton, true);
            if (!affordable)
            {
                hatBuyButton.interactable = false;
                Show(availableHatBadge, count > 0);
            }
            else
            {
                hatBuyButton.interactable = true;
                // A count of 1 is taken to be the affordable, locked hat already on show, so the
                // badge has nothing else to point at; with a count of 3 it stays.
                if (count == 1)
                {
                    Log.Info("porque entro aqui");
                    Show(availableHatBadge, false);
                }
                else Show(availableHatBadge, count > 0);
            }
            if (hatPriceText is not null) hatPriceText.text = "$" + hat.price.ToString(CultureInfo.InvariantCulture);
        }

        if (hatTutorialStarted)
        {
            Show(tapNextHatIndicator, false);
            Show(tapBuyHatIndicator, affordable && !hat.unlocked);
        }
    }

    public void OnSkinSelected(bool isLocked)
    {
        if (skinTutorialStarted)
        {
            Show(tapNextChickenIndicator, false);
            Show(tapPlayIndicator, true);
            if (playButton is not null) playButton.interactable = true;
        }
        Show(skinLockedText, isLocked);
        Show(newChickenBadge, gameplayRuntimeVars.newChickensCount > 0);
    }

    public void BuyHat()
    {
        var hat = gameplayRuntimeVars.selectedHat;
        // The buy button is hidden or not interactable in these cases; a stray call must not buy anyway.
        if (hat is null || hat.unlocked || Coins < hat.price) return;

        if (hatTutorialStarted)
        {
            Show(tapBuyHatIndicator, false);
            Show(tapPlayIndicator, true);
            if (playButton is not null) playButton.interactable = true;
            prefsDatabase.FirstHatBought = true;
        }

        Show(hatBuyButton, false);
        hat.unlocked = true;
        buyHatGameEvent.Raise();

        prefsDatabase.SaveHat(hat);
        gameplayRuntimeVars.newHatsAvailableCount -= 1;
        Show(availableHatBadge, gameplayRuntimeVars.newHatsAvailableCount > 0);

        // The balance in memory changes first and is then copied to the store, so both agree: 120
        // coins less a price of 50 leaves 70 in each.
        gameplayRuntimeVars.currency -= hat.price;
        prefsDatabase.Currency = gameplayRuntimeVars.currency;
        RefreshCoins();
    }

    public void ToggleMusic() => toggleMusicGameEvent.Raise();

    public void ToggleSFX() => toggleSFXGameEvent.Raise();
}
