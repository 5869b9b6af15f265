/*
 * Runs the checks of Precompiled and Picture on files made for each case: real assemblies, a copy
 * with altered bytes, and images drawn and exported on the spot. CheckDirectory and Picture.Check
 * return a report with the verdict in Holds and the reasons in Lines, while WhyNot returns null
 * for a good assembly and the reason otherwise. The tests compare parts of those texts, so a
 * reworded message has to be changed here too.
 */
using OutputCheck;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Game.Tests.Tools;

/// <summary>The checks CI makes of the Release output and the smoke test's screenshot pass what they must and fail the rest.</summary>
public sealed class OutputCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each starts with an empty directory and
    /// the repeated file name shot.png never collides.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("output-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_assembly_counts_as_precompiled_only_with_ReadyToRun_code_for_this_machine()
    {
        // The runtime's own core library ships precompiled for this machine; the tests' build of the game is plain IL.
        var coreLibrary = typeof(object).Assembly.Location;
        Assert.Null(Precompiled.WhyNot(coreLibrary));
        Assert.Equal("plain IL, no ReadyToRun code", Precompiled.WhyNot(typeof(GameManager).Assembly.Location));

        // The same code marked for another system (the machine field of its PE header changed).
        var foreign = Path.Combine(_dir, "Foreign.dll");
        var bytes = File.ReadAllBytes(coreLibrary);
        // In a PE file the four bytes at 0x3C hold the offset of the four-byte PE signature, and
        // the machine field comes right after it, hence the 4.
        var machine = BitConverter.ToInt32(bytes, 0x3C) + 4;
        // XOR with a non-zero number gives a different machine value whatever system the test runs
        // on.
        BitConverter.GetBytes((ushort)(BitConverter.ToUInt16(bytes, machine) ^ 0x1234)).CopyTo(bytes, machine);
        File.WriteAllBytes(foreign, bytes);
        Assert.StartsWith("precompiled for another machine", Precompiled.WhyNot(foreign));

        var notPe = Path.Combine(_dir, "Native.dll");
        File.WriteAllText(notPe, "not a library");
        Assert.Equal("not a PE file", Precompiled.WhyNot(notPe));
    }

    [Fact]
    public void A_directory_passes_only_when_every_assembly_in_it_is_precompiled()
    {
        // The precompiled library stands alone first, so the later failure can only come from the
        // plain IL file added next to it.
        File.Copy(typeof(object).Assembly.Location, Path.Combine(_dir, "Core.dll"));
        Assert.True(Precompiled.CheckDirectory(_dir).Holds);

        File.Copy(typeof(GameManager).Assembly.Location, Path.Combine(_dir, "Game.dll"));
        var report = Precompiled.CheckDirectory(_dir);
        Assert.False(report.Holds);
        Assert.Contains("Game.dll: plain IL, no ReadyToRun code", report.Lines);

        // A missing or empty directory must fail, or a build that produced nothing would count as
        // fully precompiled.
        Assert.False(Precompiled.CheckDirectory(Path.Combine(_dir, "missing")).Holds);
        Assert.False(Precompiled.CheckDirectory(Directory.CreateTempSubdirectory("output-check-empty-").FullName).Holds);
    }

    public static TheoryData<string, bool> Pictures => new()
    {
        { "gradient", true },
        { "grey gradient", true },
        { "one colour", false },
        { "one colour and 20 stray pixels", false },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_screenshot_passes_when_it_shows_something_whatever_its_png_layout(string picture, bool shows)
    {
        var image = picture switch
        {
            "gradient" => Raylib.GenImageGradientLinear(64, 48, 0, new RlColor(20, 60, 200, 255), new RlColor(250, 200, 40, 255)),
            "grey gradient" => Raylib.GenImageGradientLinear(64, 48, 90, RlColor.Black, RlColor.White),
            _ => Raylib.GenImageColor(64, 48, new RlColor(90, 160, 230, 255)),
        };
        if (picture == "grey gradient")
        {
            // One channel: a layout the game's own screenshots never have.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayscale);
        }

        if (picture.EndsWith("stray pixels", StringComparison.Ordinal))
        {
            // Twenty pixels in shades of red from 0 to 190, out of 64 x 48 = 3072: a handful of
            // distinct colours must not be enough to pass.
            for (var i = 0; i < 20; i++)
            {
                Raylib.ImageDrawPixel(ref image, i, 0, new RlColor(i * 10, 0, 0, 255));
            }
        }

        var path = Path.Combine(_dir, "shot.png");
        Assert.True((bool)Raylib.ExportImage(image, path));
        // The image's pixels are native memory that the garbage collector does not free.
        Raylib.UnloadImage(image);

        var report = Picture.Check(path);
        Assert.True(shows == report.Holds, string.Join(Environment.NewLine, report.Lines));
    }

    [Fact]
    public void A_file_that_is_missing_not_a_png_or_damaged_fails()
    {
        var image = Raylib.GenImageGradientLinear(64, 48, 0, RlColor.Red, RlColor.Blue);
        var png = Path.Combine(_dir, "shot.png");
        Raylib.ExportImage(image, png);
        Raylib.UnloadImage(image);
        var damaged = Path.Combine(_dir, "damaged.png");
        // The first 60 bytes keep the 8-byte signature and the 25-byte header chunk, so the file
        // is still recognised as a PNG and fails only when decoded.
        File.WriteAllBytes(damaged, File.ReadAllBytes(png)[..60]);
        var text = Path.Combine(_dir, "text.png");
        File.WriteAllText(text, "hello");

        Assert.EndsWith("no such file", Assert.Single(Picture.Check(Path.Combine(_dir, "none.png")).Lines));
        Assert.EndsWith("not a PNG", Assert.Single(Picture.Check(text).Lines));
        Assert.Contains("cannot be decoded", Assert.Single(Picture.Check(damaged).Lines));
    }
}
