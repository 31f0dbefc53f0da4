// Run's result becomes the exit code of the process.
return App.EntryPoint.Run(args, Console.Out, Console.Error);
