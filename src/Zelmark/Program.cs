namespace Zelmark;

public static class Program
{
    public static int Main(string[] args)
    {
        var host = new Zelmark.Engine.HeadlessHost();
        return host.Run(args.Length > 0 && int.TryParse(args[0], out var n) ? n : 1);
    }
}
