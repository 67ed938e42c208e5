return Vialora.Automation.GameRunner.Run(args, Console.Out, Console.Error);
