using System.Globalization;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The bank controls A, B, C: a tap plays the bank, a long hold arms it as the target of
// assignments and imports; the countdown overlay shows how long is left to hold.
public partial class runner
{
    // The countdown's own figures; they stay fixed even when fireTime is set otherwise.
    private const double CountdownShownAfter = 1.0;
    private const double CountdownLength = 3.0;

    public void CustomConfigureA() => PlayBank(0, "A");
    public void CustomConfigureB() => PlayBank(1, "B");
    public void CustomConfigureC() => PlayBank(2, "C");

    public void PressDownForTimeA() => BeginHold(ApadRedy);
    public void PressDownForTimeB() => BeginHold(BpadRedy);
    public void PressDownForTimeC() => BeginHold(CpadRedy);

    public void PressUpForTimeA() => EndHold(ApadRedy, 1);
    public void PressUpForTimeB() => EndHold(BpadRedy, 2);
    public void PressUpForTimeC() => EndHold(CpadRedy, 3);

    /// <summary>Flips the add buttons between hidden and shown.</summary>
    public void CustomPads()
    {
        bool show = save_stete_finder == 0;
        if (save_stete_finder == 1 || show)
        {
            ADD_1?.SetActive(show); ADD_2?.SetActive(show); ADD_3?.SetActive(show); ADD_4?.SetActive(show);
            ADD_5?.SetActive(show); ADD_6?.SetActive(show); ADD_7?.SetActive(show); ADD_8?.SetActive(show);
        }
        save_stete_finder = save_stete_finder + 1 > 1 ? 0 : save_stete_finder + 1;
    }

    private void PlayBank(int kit, string label)
    {
        ShowOnly(kit == 0 ? ApadRedy : kit == 1 ? BpadRedy : CpadRedy);
        if (tone != null) tone.Text = label;
        soundType = kit;
    }

    private void BeginHold(Image? indicator)
    {
        pressUp = RealTime;
        ShowOnly(indicator);
        if (save_stete_finder == 1) CustomPads();
    }

    private void EndHold(Image? indicator, int bank)
    {
        indicator?.SetActive(false);
        if (RealTime - pressUp >= fireTime)
        {
            CustomPads();
            press = bank;
        }
        pressUp = 0;
        pannelLoad?.SetActive(false);
    }

    /// <summary>Shows one bank indicator and hides the other two, in A, B, C order.</summary>
    private void ShowOnly(Image? indicator)
    {
        ApadRedy?.SetActive(ReferenceEquals(indicator, ApadRedy));
        BpadRedy?.SetActive(ReferenceEquals(indicator, BpadRedy));
        CpadRedy?.SetActive(ReferenceEquals(indicator, CpadRedy));
    }

    /// <summary>Shows the time left to hold once a bank control has been held for a second.</summary>
    partial void HoldCountdownStep()
    {
        if (pressUp == 0) return;
        double held = RealTime - pressUp;
        if (held < CountdownShownAfter) return;
        if (remainTime != null)
            remainTime.Text = held <= CountdownLength
                ? (pressUp + CountdownLength - RealTime).ToString("#.##", CultureInfo.InvariantCulture)
                : "Now Relese The Button";
        pannelLoad?.SetActive(true);
    }
}
