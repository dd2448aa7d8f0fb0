using System.Diagnostics;

namespace KwixBird.Platform.Tests.Support;

/// <summary>A test that takes rights away with file permissions: skipped, saying why, as root, whom they do not stop.</summary>
public sealed class PermissionFactAttribute : FactAttribute
{
    public PermissionFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file permissions are needed";
        }
        else if (Environment.IsPrivilegedProcess)
        {
            Skip = "runs as root, whom file permissions do not stop (the immutable-directory test covers this as root)";
        }
    }
}

/// <summary>A test that makes a directory immutable (chattr +i), which stops even root: skipped, saying why, without root or chattr.</summary>
public sealed class ImmutableDirectoryFactAttribute : FactAttribute
{
    public ImmutableDirectoryFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || !File.Exists("/usr/bin/chattr"))
        {
            Skip = "making a directory immutable needs root and chattr (the permission test covers this for other users)";
            return;
        }
        using var probe = new TempDirectory();
        if (!FileFaults.SetImmutable(probe.Path, true))
        {
            Skip = $"the file system of {probe.Path} has no immutable attribute";
            return;
        }
        FileFaults.SetImmutable(probe.Path, false);
    }
}

internal static class FileFaults
{
    /// <summary>Sets or clears the immutable attribute; false when the file system does not have it.</summary>
    public static bool SetImmutable(string path, bool immutable)
    {
        using Process chattr = Process.Start(new ProcessStartInfo("/usr/bin/chattr", [immutable ? "+i" : "-i", path]) { RedirectStandardError = true })!;
        chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        return chattr.ExitCode == 0;
    }

    public static void MakeFifo(string path)
    {
        using Process mkfifo = Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
