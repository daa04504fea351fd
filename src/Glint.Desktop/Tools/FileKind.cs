using System.Runtime.InteropServices;

namespace Glint.Desktop.Tools;

/// <summary>What a path is on disk, asked of the system without opening it (opening a pipe would block).</summary>
public enum FileKindValue { Missing, Regular, Directory, Device, Other }

public static partial class FileKind
{
    public static FileKindValue Of(string path)
    {
        if (Directory.Exists(path)) return FileKindValue.Directory;
        if (!File.Exists(path)) return FileKindValue.Missing;
        int? mode = StatMode(path);
        if (mode == null) return FileKindValue.Regular; // no way to ask here: trust the file system
        return (mode.Value & 0xF000) switch
        {
            0x8000 => FileKindValue.Regular,
            0x4000 => FileKindValue.Directory,
            0x2000 or 0x6000 => FileKindValue.Device,
            _ => FileKindValue.Other,
        };
    }

    // The mode field of struct stat (which follows links) sits at a different offset per system.
    private static int? StatMode(string path)
    {
        int offset;
        if (OperatingSystem.IsLinux())
            offset = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => 24,
                Architecture.Arm64 => 16,
                _ => -1,
            };
        else if (OperatingSystem.IsMacOS()) offset = 4;
        else offset = -1;
        if (offset < 0) return null;
        var buf = new byte[512];
        try
        {
            if (Stat(path, buf) != 0) return null;
        }
        catch (Exception ex) when (ex is EntryPointNotFoundException or DllNotFoundException) { return null; }
        return OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buf, offset) : (int)BitConverter.ToUInt32(buf, offset);
    }

    [LibraryImport("libc", EntryPoint = "stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] buf);
}
