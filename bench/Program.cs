using Bench;

var which = args.Length > 0 ? args[0] : "host";
switch (which)
{
    case "host": HostFrameBench.Run(); break;
    case "chase": ChaseBench.Run(); break;
    case "physics": PhysicsBench.Run(); break;
    case "render": return RenderBench.Run(args[1..]);
    default:
        Console.Error.WriteLine($"unknown benchmark \"{which}\"; try: host, physics, render");
        return 2;
}
return 0;
