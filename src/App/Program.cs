namespace Tarvel.App;

public static class Program
{
    public static int Main(string[] args) => AppOptions.Parse(args, out _) is null ? 2 : 0;
}
