using System.Globalization;
using System.Runtime.InteropServices;

namespace Emberfist.Engine.Host;

/// <summary>
/// The name of the user's locale where the system keeps it outside the environment: the game is built without
/// culture data, so the UI culture alone would always read as the invariant one.
/// </summary>
public static partial class UserLocale
{
    /// <summary>"de-DE" and the like; empty when the system says nothing.</summary>
    public static string Name()
    {
        if (OperatingSystem.IsWindows())
        {
            var buffer = new char[85];
            var written = GetUserDefaultLocaleName(buffer, buffer.Length);
            if (written > 1) return new string(buffer, 0, written - 1);
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int GetUserDefaultLocaleName([Out] char[] name, int size);
}
