using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>Shares a text through the system share sheet, or puts it on the clipboard where there is none.</summary>
public static class NativeShare
{
    /// <summary>
    /// Opens a platform share sheet when one is registered and returns true; otherwise, or when it fails, copies the
    /// text to the clipboard, logs why and returns false.
    /// </summary>
    public static bool Text(string text, string title)
    {
        var device = EngineContext.Current.Device;
        try
        {
            var sheet = EngineContext.Current.Get<ShareSheet>().Open
                ?? throw new PlatformNotSupportedException("bu platformda paylaşım sayfası yok (" + device.Platform + ")");
            sheet(text ?? "", title ?? "");
            return true;
        }
        catch (Exception e)
        {
            Log.Warning("[Tallyvale] Paylaşım açılamadı, panoya kopyalanıyor: " + e.Message);
            device.Clipboard = text ?? "";
            return false;
        }
    }
}
