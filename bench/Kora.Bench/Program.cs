Console.Error.WriteLine("bench: nothing yet");
return 0;
