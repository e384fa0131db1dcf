// Replaced by the real Player as it is built.
System.Console.Error.WriteLine("not built yet");
return 1;
