namespace PadDeck.Tests.RealHost;

/// <summary>The system's file dialog (zenity on a Linux desktop), driven as a player would: the path typed in.</summary>
public static class FileDialog
{
    /// <summary>
    /// Calls <paramref name="open"/> until a dialog titled <paramref name="title"/> is up (a click
    /// made while the app is still busy may be lost), types <paramref name="path"/> into it and
    /// waits until it has closed. A dialog that is still up after the keys gets them again.
    /// </summary>
    public static void Choose(VirtualDesk desk, Action open, string title, string path, double seconds = 90)
    {
        string window = "";
        desk.WaitFor(() =>
        {
            open();
            // A loaded machine takes its time to start the dialog; a second one must not be opened meanwhile.
            return Within(() => (window = Find(desk, title)).Length > 0, 20);
        }, "the file dialog", seconds);
        desk.WaitFor(() =>
        {
            // The location bar takes the keys that follow its shortcut in order, so none waits for it.
            desk.Xdo($"windowfocus --sync {window} key --window {window} ctrl+l ctrl+a");
            desk.Xdo($"type --delay 15 \"{path}\"");
            desk.Xdo("key Return");
            return Within(() => Find(desk, title).Length == 0, 10);
        }, "the file dialog to take the path", seconds);
    }

    /// <summary>The id of a visible window with the title, or "".</summary>
    private static string Find(VirtualDesk desk, string title)
    {
        var found = desk.Run("xdotool", $"search --onlyvisible --name {title}", new Dictionary<string, string> { ["DISPLAY"] = desk.Display });
        return found.ExitCode == 0 ? found.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()?.Trim() ?? "" : "";
    }

    private static bool Within(Func<bool> condition, double seconds)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > seconds) return false;
            Thread.Sleep(100);
        }
        return true;
    }
}
