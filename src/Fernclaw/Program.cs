Console.WriteLine("Fernclaw");
