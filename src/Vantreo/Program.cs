using Vantreo.Engine;

namespace Vantreo;

public static class Program
{
    public static int Main(string[] args)
    {
        // until the window lands this runs the headless host for a few seconds
        using var host = new HeadlessHost();
        host.Runtime.CreateScene("Empty");
        host.Seconds(1f);
        Console.WriteLine("Vantreo: headless run finished.");
        return 0;
    }
}
