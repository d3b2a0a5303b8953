Console.WriteLine("Stillshot");
