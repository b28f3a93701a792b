Console.WriteLine("levellab");
