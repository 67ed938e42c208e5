Console.WriteLine("Vialora");
