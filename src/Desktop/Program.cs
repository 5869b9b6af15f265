namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Summit Haul: no window yet, running headless.");
        return 0;
    }
}
