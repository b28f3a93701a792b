Console.WriteLine("assetforge");
