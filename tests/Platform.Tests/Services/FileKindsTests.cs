/*
 * Checks the answer of FileKinds.Of for an empty path, for the special files SpecialFiles makes,
 * and for a link to a regular file.
 */
using Platform.Services.Storage;

namespace Platform.Tests.Services;

public class FileKindsTests
{
    [Theory]
    [InlineData(null, FileKind.Missing)]
    [InlineData(Stand.Fifo, FileKind.Other)]
    [InlineData(Stand.Directory, FileKind.Directory)]
    [InlineData(Stand.Device, FileKind.Other)]
    [InlineData(Stand.DanglingLink, FileKind.Missing)]
    public void What_stands_at_a_path_is_told_without_opening_it(Stand? stand, FileKind expected)
    {
        using var dir = new TempDirectory();
        var path = dir.File("thing");
        if (stand is { } s)
        {
            SpecialFiles.Make(path, s);
        }

        // A dangling link is expected as Missing although the link itself exists, because the
        // target decides the answer.
        Assert.Equal(expected, FileKinds.Of(path));

        // A link to a regular file is a regular file.
        File.WriteAllText(dir.File("real"), "x");
        File.CreateSymbolicLink(dir.File("link"), dir.File("real"));
        Assert.Equal(FileKind.Regular, FileKinds.Of(dir.File("link")));
    }
}
