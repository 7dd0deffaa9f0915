using Skyhop.Desktop;

return App.Run(args, Console.Out, Console.Error);
