// Replaced by the real Pack as it is built.
System.Console.Error.WriteLine("not built yet");
return 1;
