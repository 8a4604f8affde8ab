// Placeholder entry until the host lands.
System.Console.WriteLine("Tilewood Bistro");
