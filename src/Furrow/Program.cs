// Until the desktop backend lands, the executable only reports that it started.
Console.WriteLine("Furrow: the desktop window is not built yet; run `dotnet test` for the engine tests.");
