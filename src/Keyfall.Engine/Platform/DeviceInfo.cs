using System.Globalization;
using System.Runtime.InteropServices;

namespace Keyfall.Engine;

/// <summary>
/// Facts about this installation: a stable identifier made on first use and kept in the settings
/// store, the system language (the UI culture, unless a tester overrides it), the machine's model
/// and the operating system's name.
/// </summary>
public sealed class DeviceInfo
{
    public const string IdentifierKey = "InstallationId";
    private readonly ISettingsStore _settings;
    private readonly CultureInfo _systemCulture;
    private string? _identifier;
    private CultureInfo? _override;
    private string? _model;
    private string? _system;

    public DeviceInfo(ISettingsStore settings, CultureInfo? systemCulture = null)
    {
        _settings = settings;
        _systemCulture = systemCulture ?? CultureInfo.CurrentUICulture;
    }

    /// <summary>32 lower-case hex digits, the same for every run of this installation.</summary>
    public string UniqueIdentifier
    {
        get
        {
            if (_identifier != null)
            {
                return _identifier;
            }
            var stored = _settings.GetString(IdentifierKey);
            if (!IsIdentifier(stored))
            {
                stored = Guid.NewGuid().ToString("N");
                _settings.SetString(IdentifierKey, stored);
            }
            _identifier = stored;
            return stored;
        }
    }

    /// <summary>The language the game runs in: the override when one is set, else the system's.</summary>
    public CultureInfo Language => _override ?? SystemLanguage;

    /// <summary>The language tag of <see cref="Language"/>, such as "ko", "pt-BR" or "zh-Hant-TW".</summary>
    public string LanguageTag => Language.Name;

    /// <summary>The system's UI language; a machine without one (the C locale) counts as English.</summary>
    public CultureInfo SystemLanguage => _systemCulture.Name.Length == 0 ? CultureInfo.GetCultureInfo("en") : _systemCulture;

    /// <summary>
    /// Makes the game run in another language (the --lang option). A tag the system does not know is
    /// refused with a log line and the language stays as it was; null or empty clears the override.
    /// </summary>
    public bool SetLanguageOverride(string? tag)
    {
        if (string.IsNullOrWhiteSpace(tag))
        {
            _override = null;
            return true;
        }
        try
        {
            var culture = CultureInfo.GetCultureInfo(tag.Trim(), predefinedOnly: true);
            if (culture.Name.Length == 0)
            {
                throw new CultureNotFoundException(nameof(tag));
            }
            _override = culture;
            return true;
        }
        catch (CultureNotFoundException)
        {
            Log.Warn("unknown language code, keeping " + LanguageTag + " : " + tag);
            return false;
        }
    }

    /// <summary>The machine's model as its firmware names it, or "Desktop" when it does not say.</summary>
    public string ModelName => _model ??= ReadModel();

    /// <summary>The operating system's name and version, such as "Ubuntu 24.04.1 LTS".</summary>
    public string OperatingSystemName => _system ??= ReadSystem();

    private static bool IsIdentifier(string text)
    {
        if (text.Length != 32)
        {
            return false;
        }
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }
        return true;
    }

    private static string ReadModel()
    {
        if (OperatingSystem.IsLinux())
        {
            var vendor = ReadLine("/sys/devices/virtual/dmi/id/sys_vendor");
            var product = ReadLine("/sys/devices/virtual/dmi/id/product_name");
            var model = product.Length == 0 || product.StartsWith(vendor, StringComparison.OrdinalIgnoreCase) ? product : (vendor + " " + product).Trim();
            if (model.Length > 0)
            {
                return model;
            }
        }
        else if (OperatingSystem.IsWindows())
        {
            var model = Microsoft.Win32.Registry.GetValue(@"HKEY_LOCAL_MACHINE\HARDWARE\DESCRIPTION\System\BIOS", "SystemProductName", null) as string;
            if (!string.IsNullOrWhiteSpace(model))
            {
                return model.Trim();
            }
        }
        else if (OperatingSystem.IsMacOS())
        {
            var model = MacModel();
            if (model.Length > 0)
            {
                return model;
            }
        }
        return "Desktop";
    }

    private static string ReadSystem()
    {
        if (OperatingSystem.IsLinux())
        {
            try
            {
                foreach (var line in File.ReadLines("/etc/os-release"))
                {
                    if (line.StartsWith("PRETTY_NAME=", StringComparison.Ordinal))
                    {
                        var name = line["PRETTY_NAME=".Length..].Trim().Trim('"');
                        if (name.Length > 0)
                        {
                            return name;
                        }
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Fall back to what the runtime says.
            }
        }
        return RuntimeInformation.OSDescription.Trim();
    }

    private static string ReadLine(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : "";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private static string MacModel()
    {
        var size = IntPtr.Zero;
        if (sysctlbyname("hw.model", IntPtr.Zero, ref size, IntPtr.Zero, IntPtr.Zero) != 0 || size == IntPtr.Zero)
        {
            return "";
        }
        var buffer = Marshal.AllocHGlobal(size);
        try
        {
            return sysctlbyname("hw.model", buffer, ref size, IntPtr.Zero, IntPtr.Zero) == 0 ? Marshal.PtrToStringUTF8(buffer) ?? "" : "";
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    [DllImport("libc")]
    private static extern int sysctlbyname(string name, IntPtr value, ref IntPtr length, IntPtr newValue, IntPtr newLength);
}
