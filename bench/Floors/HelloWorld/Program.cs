// Prints one line to the console and ends with code zero.
Console.WriteLine("hello");
