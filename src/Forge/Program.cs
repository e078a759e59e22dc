Console.WriteLine("Tamborin Forge");
return 0;
