Console.Error.WriteLine("content builder: not built yet");
return 1;
