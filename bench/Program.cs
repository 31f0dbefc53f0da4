/*
 * Runs the one benchmark named by the first argument, "host" when there is none, and passes the
 * remaining arguments to those that take them. The exit code is the benchmark's own where it
 * returns one, otherwise 0, or 2 for an unknown name.
 */
using Bench;

var which = args.Length > 0 ? args[0] : "host";
switch (which)
{
    case "host": HostFrameBench.Run(); break;
    case "chase": return ChaseBench.Run(args[1..]);
    case "traffic": TrafficBench.Run(); break;
    case "physics": PhysicsBench.Run(); break;
    case "render": return RenderBench.Run(args[1..]);
    case "scenes": return SceneBench.Run(args[1..]);
    case "blur": return BlurBench.Run(args[1..]);
    case "startup": return FrontDoorBench.Run(args[1..]);
    case "startup-window": return FrontDoorBench.StartToSplash();
    case "load": return LoadBench.Run(args[1..]);
    case "load-child": return LoadBench.Child(args[1..]);
    default:
        Console.Error.WriteLine($"unknown benchmark \"{which}\"; try: host, chase, traffic, physics, render, scenes, blur, startup, load");
        return 2;
}
return 0;
