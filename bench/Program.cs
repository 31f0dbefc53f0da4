using Bench;

var which = args.Length > 0 ? args[0] : "host";
switch (which)
{
    case "host": HostFrameBench.Run(); break;
    case "chase": ChaseBench.Run(); break;
    default:
        Console.Error.WriteLine($"unknown benchmark \"{which}\"; try: host");
        return 2;
}
return 0;
