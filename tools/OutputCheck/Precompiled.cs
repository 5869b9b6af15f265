using System.Reflection.PortableExecutable;
using System.Runtime.InteropServices;

namespace OutputCheck;

/// <summary>
/// Whether assemblies carry ReadyToRun code the runtime of this machine will use. The build precompiles the game's
/// Release output; a runtime that cannot use an image (none there, or made for another system or processor) just
/// compiles everything at start-up again, so nothing else would notice.
/// </summary>
internal static class Precompiled
{
    // "RTR\0": the start of the header the ReadyToRun compiler puts where the managed native header points.
    private const uint ReadyToRunSignature = 0x00525452;

    /// <summary>Every .dll directly in <paramref name="directory"/> (the assemblies the build precompiles) must be precompiled.</summary>
    public static Report CheckDirectory(string directory)
    {
        if (!Directory.Exists(directory))
        {
            return Report.Fail($"{directory}: no such directory (build it first)");
        }

        var assemblies = Directory.GetFiles(directory, "*.dll").Order(StringComparer.Ordinal).ToList();
        if (assemblies.Count == 0)
        {
            return Report.Fail($"{directory}: no assemblies");
        }

        var plain = new List<string>();
        foreach (var path in assemblies)
        {
            if (WhyNot(path) is { } why)
            {
                plain.Add($"{Path.GetFileName(path)}: {why}");
            }
        }

        var target = RuntimeInformation.RuntimeIdentifier;
        return plain.Count == 0
            ? Report.Pass($"{directory}: {assemblies.Count} assemblies, all precompiled for {target}")
            : Report.Fail([$"{directory}: {plain.Count} of {assemblies.Count} assemblies are not precompiled for {target}:", .. plain]);
    }

    /// <summary>Null when <paramref name="path"/> holds ReadyToRun code for this machine, else why not.</summary>
    public static string? WhyNot(string path)
    {
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        CorHeader? cor;
        try
        {
            cor = pe.PEHeaders.CorHeader;
        }
        catch (BadImageFormatException)
        {
            return "not a PE file";
        }

        if (cor is null)
        {
            return "not a .NET assembly";
        }

        var native = cor.ManagedNativeHeaderDirectory;
        if (native.Size == 0 || pe.GetSectionData(native.RelativeVirtualAddress).GetReader().ReadUInt32() != ReadyToRunSignature)
        {
            return "plain IL, no ReadyToRun code";
        }

        var machine = (ushort)pe.PEHeaders.CoffHeader.Machine;
        return machine == ThisMachine() ? null : $"precompiled for another machine (PE machine 0x{machine:X4}, this one 0x{ThisMachine():X4})";
    }

    // A ReadyToRun image names its processor and, mixed into the same field, its operating system.
    private static ushort ThisMachine()
    {
        ushort processor = RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 => 0x8664,
            Architecture.Arm64 => 0xAA64,
            Architecture.X86 => 0x014C,
            Architecture.Arm => 0x01C4,
            var other => throw new PlatformNotSupportedException($"no ReadyToRun machine code known for {other}"),
        };
        ushort system = OperatingSystem.IsLinux() ? (ushort)0x7B79
            : OperatingSystem.IsMacOS() ? (ushort)0x4644
            : OperatingSystem.IsFreeBSD() ? (ushort)0xADC4
            : (ushort)0;
        return (ushort)(processor ^ system);
    }
}
