Console.WriteLine("Scrapline");
