// Prints one line and ends, leaving little but runtime start-up.
System.Console.WriteLine("started");
