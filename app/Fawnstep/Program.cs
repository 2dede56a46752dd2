Console.WriteLine("Fawnstep");
