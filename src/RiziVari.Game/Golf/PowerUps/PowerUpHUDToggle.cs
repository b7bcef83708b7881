/*
 * Keeps the toggle in a static that Awake fills, so the HUD can be opened and closed without a
 * reference to it. Both calls do nothing when the toggle is missing or already in the wanted
 * state.
 */
using RiziVari.Game.Core.Widgets;

namespace RiziVari.Game.Golf.PowerUps;

/// <summary>The power-up HUD's open/closed toggle; the turn controller opens and closes it.</summary>
public sealed class PowerUpHUDToggle : Behaviour
{
    public static ToggleButton? toggle;

    static PowerUpHUDToggle() => Engine.ResetHooks += () => toggle = null;

    protected override void Awake() => toggle = GetComponent<ToggleButton>();

    public static void ShowPowerUps()
    {
        if (toggle.Exists() && !toggle!.State) toggle.SetToggle(true);
    }

    public static void HidePowerUps()
    {
        if (toggle.Exists() && toggle!.State) toggle.SetToggle(false);
    }
}
