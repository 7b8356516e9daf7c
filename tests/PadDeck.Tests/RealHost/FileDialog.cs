namespace PadDeck.Tests.RealHost;

/// <summary>The system's file dialog (zenity on a Linux desktop), driven as a player would: the path typed in.</summary>
public static class FileDialog
{
    /// <summary>
    /// Calls <paramref name="open"/> until a dialog titled <paramref name="title"/> is up (a click
    /// made while the app is still busy may be lost), then types <paramref name="path"/> into it.
    /// </summary>
    public static void Choose(VirtualDesk desk, Action open, string title, string path, double seconds = 60)
    {
        var env = new Dictionary<string, string> { ["DISPLAY"] = desk.Display };
        string window = "";
        desk.WaitFor(() =>
        {
            var found = desk.Run("xdotool", $"search --name {title}", env);
            window = found.ExitCode == 0 ? found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "" : "";
            if (window.Length > 0) return true;
            open();
            Thread.Sleep(1500);
            return false;
        }, "the file dialog", seconds);
        // The dialog maps before it takes keys.
        Thread.Sleep(700);
        desk.Xdo($"windowfocus --sync {window} key --window {window} ctrl+l");
        Thread.Sleep(400);
        desk.Xdo($"type --delay 15 \"{path}\"");
        Thread.Sleep(300);
        desk.Xdo("key Return");
    }
}
