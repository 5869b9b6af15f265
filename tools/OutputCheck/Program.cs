using OutputCheck;

// output-check precompiled DIR   every assembly directly in DIR is precompiled (ReadyToRun) for this machine
// output-check picture FILE      FILE is a PNG that shows something (not one flat colour)
// Exit 0 when the check holds, 1 when it does not, 2 on a bad command line.
if (args.Length != 2 || args[0] is not ("precompiled" or "picture"))
{
    Console.Error.WriteLine("usage: output-check precompiled DIR | output-check picture FILE");
    return 2;
}

var report = args[0] == "precompiled" ? Precompiled.CheckDirectory(args[1]) : Picture.Check(args[1]);
foreach (var line in report.Lines)
{
    (report.Holds ? Console.Out : Console.Error).WriteLine(line);
}

return report.Holds ? 0 : 1;
